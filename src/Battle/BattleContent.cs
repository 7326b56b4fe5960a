using System.Globalization;
using System.Numerics;
using ZanClient.Data;
using Zanvoria.Battle.Rules;
using Zanvoria.Engine;

namespace ZanBattle;

/// <summary>
/// The battle tables checked and turned into what the battle needs: the rules' catalog of roles and dungeons,
/// and the presentation configuration (roles with skills and frame tables, bullets, effects, chapters with
/// dungeons, stories, formation offsets). A row that names something missing is reported and left out; a
/// dungeon that cannot be fought is kept out of the catalog with its reason, so a start there is refused clearly.
/// </summary>
public sealed class BattleContent
{
    public const string AttackSkill = BattleRulesContent.AttackSkill;
    public const string SkillSkill = BattleRulesContent.SkillSkill;
    /// <summary>
    /// Marks a frame column as unset. Zero cannot serve for that, since AddFrame stores frame 0 as
    /// a real frame.
    /// </summary>
    private const int FrameNone = -1;

    private readonly BattleRulesContent rules;

    private BattleContent(BattleTables tables, bool checkProgression)
    {
        rules = BattleRulesContent.From(tables, checkProgression, problem => Log.Error("Battle tables: " + problem));
    }

    public BattleTables Tables => rules.Tables;

    public BattleCatalog Catalog => rules.Catalog;

    /// <summary>Levels, the shop, star rules and the dungeons' order, checked as a whole.</summary>
    public ProgressionCatalog Progression => rules.Progression;

    /// <summary>Every problem found in the tables, as logged.</summary>
    public IReadOnlyList<string> Problems => rules.Problems;

    /// <summary>
    /// Loads the battle tables from <paramref name="dataFolder"/> (ending in "/"); throws <see cref="TableLoadException"/>
    /// for a file that cannot be read and <see cref="TableCheckException"/> for progression rows that are wrong.
    /// </summary>
    public static BattleContent Load(string dataFolder) => new(BattleTables.Load(dataFolder), checkProgression: true);

    /// <summary>The content of <paramref name="tables"/>; without <paramref name="checkProgression"/> only the battles are built.</summary>
    public static BattleContent From(BattleTables tables, bool checkProgression = true) => new(tables, checkProgression);

    /// <summary>Why dungeon <paramref name="dungeonId"/> cannot be fought, or null when it can.</summary>
    public string? WhyNotPlayable(uint dungeonId) => rules.WhyNotPlayable(dungeonId);

    /// <summary>Where formation slot <paramref name="slot"/> of <paramref name="side"/> stands, or null when the formation table has no such slot.</summary>
    public Vector3? SlotPosition(EmbattleType side, int slot)
    {
        foreach (FormationTableItem row in Tables.formationTable.Items)
        {
            if (row.side == (int)side && row.posid == slot)
            {
                // The table holds hundredths of a unit: x 250 and y -120 give (2.5, -1.2, 0). The
                // 100f keeps the fraction that an integer division would drop.
                return new Vector3(row.x / 100f, row.y / 100f, 0f);
            }
        }
        return null;
    }

    /// <summary>Whether role <paramref name="roleId"/>'s attack (or skill) fires a bullet: such a blow is struck from the unit's place.</summary>
    public bool FiresBullet(uint roleId, bool useSkill)
    {
        string name = useSkill ? SkillSkill : AttackSkill;
        return Tables.skillTable.Items.Any(row => row.roleid == roleId && row.name == name && row.bulletId != 0);
    }

    /// <summary>Fills the configuration manager; what was configured under the same keys is replaced.</summary>
    public void FillConfig(ConfigManager config)
    {
        foreach (BulletTableItem row in Tables.bulletTable.Items)
        {
            config.SetBulletData(Id(row.id), new BulletData { name = row.name ?? "", resource = row.resource ?? "" });
        }
        foreach (EffectTableItem row in Tables.effectTable.Items)
        {
            // Scale is a percentage, so 150 becomes 1.5 on x and y while z stays 1. Null texts
            // become empty strings.
            config.SetEffectData(Id(row.id), new EffectData
            {
                name = row.name ?? "",
                type = (EffectType)row.type,
                resource = row.resource ?? "",
                scale = new Vector3(row.scale / 100f, row.scale / 100f, 1f),
                sound = row.sound ?? "",
            });
        }
        // Goes through the catalog and not the role table, so a role that failed its checks gets
        // no configuration.
        foreach (RoleRule role in Catalog.Roles.Values)
        {
            // The row is there because the catalog role was built from it, and RoleOf let only ids
            // above 0 through, so the cast back to int gives the same id.
            RoleTableItem row = Tables.roleTable.GetItemByKey((int)role.RoleId)!;
            var skills = new Dictionary<string, SkillData>(StringComparer.Ordinal);
            foreach (SkillTableItem skill in Tables.skillTable.Items)
            {
                if (skill.roleid == row.id)
                {
                    skills[skill.name!] = SkillDataOf(skill);
                }
            }
            config.SetSkillData(role.RoleId, skills);
            config.SetRoleData(role.RoleId, new RoleData
            {
                nick = row.nick ?? "",
                scale = new Vector3(row.scale / 100f, row.scale / 100f, 1f),
                skills = skills,
            });
        }
        FillChapters(config);
        FillStories(config);
        FillFormations(config);
    }

    /// <summary>
    /// Groups the playable dungeons by chapter. A chapter is created at its first playable dungeon,
    /// so one whose dungeons were all refused does not appear.
    /// </summary>
    private void FillChapters(ConfigManager config)
    {
        var chapters = new Dictionary<uint, ChapterData>();
        foreach (DungeonTableItem row in Tables.dungeonTable.Items)
        {
            if (!Catalog.Dungeons.ContainsKey((uint)row.id))
            {
                continue;
            }
            uint chapterId = (uint)row.chapterid;
            if (!chapters.TryGetValue(chapterId, out ChapterData? chapter))
            {
                chapter = new ChapterData { id = chapterId, name = "Chapter " + chapterId, dungeonDatas = new Dictionary<uint, DungeonData>() };
                chapters.Add(chapterId, chapter);
            }
            // Negative star and story values are raised to 0 before the cast, which would
            // otherwise turn -1 into 4294967295.
            chapter.dungeonDatas[(uint)row.id] = new DungeonData
            {
                id = (uint)row.id,
                name = row.name ?? "",
                atlas = row.atlas ?? "",
                star = (uint)Math.Max(0, row.star),
                eventid = (uint)Math.Max(0, row.storyid),
                drop = new List<uint>(),
                events = new List<SceneEvent>(),
            };
        }
        foreach (var (id, chapter) in chapters)
        {
            config.SetChapterData(id, chapter);
        }
    }

    /// <summary>
    /// Builds story, page and dialog levels from flat rows. Missing levels are created on the way,
    /// so the rows of a story need not stand together or in order.
    /// </summary>
    private void FillStories(ConfigManager config)
    {
        var stories = new Dictionary<uint, StoryData>();
        foreach (DialogTableItem row in Tables.dialogTable.Items)
        {
            if (!stories.TryGetValue((uint)row.storyid, out StoryData? story))
            {
                story = new StoryData { pageDatas = new Dictionary<uint, PageData>() };
                stories.Add((uint)row.storyid, story);
            }
            if (!story.pageDatas.TryGetValue((uint)row.pageid, out PageData? page))
            {
                page = new PageData { dialogDatas = new Dictionary<uint, DialogData>() };
                story.pageDatas.Add((uint)row.pageid, page);
            }
            // Two rows with the same story, page and id leave only the later one.
            page.dialogDatas[(uint)row.id] = new DialogData
            {
                id = (uint)row.id,
                roleid = (uint)row.roleid,
                posid = (uint)row.posid,
                txtContent = row.txtContent ?? "",
            };
        }
        foreach (var (id, story) in stories)
        {
            config.SetStoryData(id, story);
        }
    }

    private void FillFormations(ConfigManager config)
    {
        // Both sides are set even when the table has no rows for one, which then gets an empty set
        // of offsets.
        foreach (EmbattleType side in new[] { EmbattleType.Left, EmbattleType.Right })
        {
            var offsets = new Dictionary<uint, Vector3>();
            foreach (FormationTableItem row in Tables.formationTable.Items)
            {
                if (row.side == (int)side)
                {
                    offsets[(uint)row.posid] = new Vector3(row.x / 100f, row.y / 100f, 0f);
                }
            }
            config.SetEmbattlePosData(side, offsets);
        }
    }

    private static SkillData SkillDataOf(SkillTableItem row)
    {
        var frames = new Dictionary<uint, uint>();
        AddFrame(frames, SkillFrameType.Anim, row.frameAnim);
        AddFrame(frames, SkillFrameType.Effect, row.frameEffect);
        AddFrame(frames, SkillFrameType.Bullet, row.frameBullet);
        AddFrame(frames, SkillFrameType.Sound, row.frameSound);
        AddFrame(frames, SkillFrameType.Health, row.frameHealth);
        AddFrame(frames, SkillFrameType.DamageNum, row.frameDamageNum);
        AddFrame(frames, SkillFrameType.BeAttack, row.frameBeAttack);
        return new SkillData
        {
            skillParams = new SkillParamData
            {
                bulletId = (uint)row.bulletId,
                effectId = (uint)row.effectId,
                beAttackEffectId = (uint)row.beAttackEffectId,
                sound = row.sound ?? "",
            },
            frameDatas = frames,
        };
    }

    private static void AddFrame(Dictionary<uint, uint> frames, SkillFrameType type, int frame)
    {
        // Without this test -1 would be cast to 4294967295 and stored as a frame number.
        if (frame != FrameNone)
        {
            frames[(uint)type] = (uint)frame;
        }
    }

    /// <summary>
    /// Bullets and effects are keyed by text in the configuration; the invariant culture keeps that
    /// key independent of the machine's settings.
    /// </summary>
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
