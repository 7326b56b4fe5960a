using System.Numerics;
using ZanClient.Data;

/// <summary>
/// The presentation configuration the battle views look up: roles and their skills, bullets, effects, maps,
/// teams, chapters with dungeons, stories with dialogue and formation offsets. Created empty; the battle's
/// set-up fills it (see the Set operations).
/// </summary>
public partial class ConfigManager : BaseObject
{
    private static ConfigManager? instance;

    private readonly Dictionary<uint, RoleData> roleDatas = new();
    private readonly Dictionary<string, BulletData> bulletDatas = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EffectData> effectDatas = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, MapData> mapDatas = new();
    private readonly Dictionary<uint, TeamData> teamDatas = new();
    private readonly Dictionary<uint, ChapterData> chapterDatas = new();
    private readonly Dictionary<uint, Dictionary<string, SkillData>> skillDatas = new();
    private readonly Dictionary<EmbattleType, Dictionary<uint, Vector3>> embattleOffsetPos = new();
    private readonly Dictionary<uint, StoryData> storyDatas = new();

    public static ConfigManager Create() => instance ??= new ConfigManager();

    public RoleData? GetRoleData(uint roleid) => roleDatas.GetValueOrDefault(roleid);

    /// <summary>The bullet whose id, written in decimal, is <paramref name="name"/>.</summary>
    public BulletData? GetBulletData(string name) => bulletDatas.GetValueOrDefault(name);

    /// <summary>The effect whose id, written in decimal, is <paramref name="name"/>.</summary>
    public EffectData? GetEffectData(string name) => effectDatas.GetValueOrDefault(name);

    public MapData? GetMapData(uint id) => mapDatas.GetValueOrDefault(id);

    public TeamData? GetTeamData(uint teamid) => teamDatas.GetValueOrDefault(teamid);

    /// <summary>The role's skills by skill name, or null.</summary>
    public Dictionary<string, SkillData>? GetSkillData(uint roleid) => skillDatas.GetValueOrDefault(roleid);

    public Dictionary<uint, ChapterData> GetChapterList() => chapterDatas;

    public Dictionary<string, BulletData> GetBulletList() => bulletDatas;

    public Dictionary<string, EffectData> GetEffectList() => effectDatas;

    /// <summary>The chapter's dungeon, or null when the chapter or the dungeon is absent.</summary>
    public DungeonData? GetDungeonData(uint chapterid, uint dungeonid) =>
        chapterDatas.GetValueOrDefault(chapterid)?.dungeonDatas?.GetValueOrDefault(dungeonid);

    /// <summary>A dialogue line by story, page and line id, or null when any level is absent.</summary>
    public DialogData? GetDialogDataByKey(uint storyid, uint pageid, uint dlgid) =>
        storyDatas.GetValueOrDefault(storyid)?.pageDatas?.GetValueOrDefault(pageid)?.dialogDatas?.GetValueOrDefault(dlgid);

    /// <summary>The offsets of a formation type by position id; the type must have been configured.</summary>
    public Dictionary<uint, Vector3> GetEmbattlePosData(EmbattleType embattleType) =>
        embattleOffsetPos.TryGetValue(embattleType, out var offsets)
            ? offsets
            : throw new KeyNotFoundException($"No formation offsets are configured for {embattleType}.");

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose() =>
        throw new NotImplementedException("ConfigManager lives for the whole process and cannot be disposed.");
}
