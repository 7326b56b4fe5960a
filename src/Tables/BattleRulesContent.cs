using System.Globalization;
using Zanvoria.Battle.Rules;

namespace ZanBattle;

/// <summary>
/// The battle tables checked and turned into the rules' catalogs: roles and dungeons for the battles, and the
/// progression (levels, shop, star rules, dungeon order). A row that names something missing is recorded as a
/// problem and left out; a dungeon that cannot be fought is kept out of the catalog with its reason, so a start
/// there is refused clearly. The client and the game server build their rules with it alike.
/// </summary>
public sealed class BattleRulesContent
{
    public const string AttackSkill = "attack";
    public const string SkillSkill = "skill";

    // The formation table's side of the enemies' slots.
    private const int EnemySide = 2;

    private readonly Dictionary<uint, string> refusedDungeons = new();
    private readonly List<string> problems = new();
    private readonly ProgressionCatalog? progression;
    private readonly Action<string>? onProblem;

    private BattleRulesContent(BattleTables tables, bool checkProgression, Action<string>? onProblem)
    {
        Tables = tables;
        this.onProblem = onProblem;
        Catalog = Build();
        progression = checkProgression ? ProgressionContent.Build(tables, Catalog, table => "Tables/" + table + ".bytes") : null;
    }

    public BattleTables Tables { get; }

    public BattleCatalog Catalog { get; }

    /// <summary>Levels, the shop, star rules and the dungeons' order, checked as a whole.</summary>
    public ProgressionCatalog Progression => progression ?? throw new InvalidOperationException("this content was built without its progression tables");

    /// <summary>Every problem found in the battle tables, in the order found.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>
    /// Loads the tables from <paramref name="dataFolder"/> (ending in "/"); throws <see cref="TableLoadException"/>
    /// for a file that cannot be read and <see cref="TableCheckException"/> for progression rows that are wrong.
    /// </summary>
    public static BattleRulesContent Load(string dataFolder, Action<string>? onProblem = null) => new(BattleTables.Load(dataFolder), true, onProblem);

    /// <summary>
    /// The content of <paramref name="tables"/>; without <paramref name="checkProgression"/> only the battles are built.
    /// <paramref name="onProblem"/> hears each problem of the battle tables as it is found.
    /// </summary>
    public static BattleRulesContent From(BattleTables tables, bool checkProgression = true, Action<string>? onProblem = null) =>
        new(tables, checkProgression, onProblem);

    /// <summary>Why dungeon <paramref name="dungeonId"/> cannot be fought, or null when it can.</summary>
    public string? WhyNotPlayable(uint dungeonId) =>
        Catalog.Dungeons.ContainsKey(dungeonId)
            ? null
            : refusedDungeons.GetValueOrDefault(dungeonId) ?? $"dungeon {dungeonId} is not in the dungeon table";

    private BattleCatalog Build()
    {
        var roles = new Dictionary<uint, RoleRule>();
        var skillsOfRole = SkillsByRole();
        foreach (RoleTableItem row in Tables.roleTable.Items)
        {
            RoleRule? role = RoleOf(row, skillsOfRole.GetValueOrDefault(row.id));
            if (role != null)
            {
                roles.Add(role.RoleId, role);
            }
        }
        var dungeons = new Dictionary<uint, DungeonRule>();
        foreach (DungeonTableItem row in Tables.dungeonTable.Items)
        {
            DungeonRule? dungeon = DungeonOf(row, roles);
            if (dungeon != null)
            {
                dungeons.Add(dungeon.Id, dungeon);
            }
        }
        return new BattleCatalog(roles, dungeons);
    }

    /// <summary>The usable skill rows by role: each one's role exists and its bullet and effects are in their tables.</summary>
    private Dictionary<int, Dictionary<string, SkillTableItem>> SkillsByRole()
    {
        var byRole = new Dictionary<int, Dictionary<string, SkillTableItem>>();
        foreach (SkillTableItem row in Tables.skillTable.Items)
        {
            string where = $"SkillTable row {row.id}";
            if (Tables.roleTable.GetItemByKey(row.roleid) == null)
            {
                Problem($"{where} names role {row.roleid}, which is not in the role table");
                continue;
            }
            if (row.name is not (AttackSkill or SkillSkill))
            {
                Problem($"{where}: the skill name \"{row.name}\" is neither \"{AttackSkill}\" nor \"{SkillSkill}\"");
                continue;
            }
            if (row.power <= 0 || row.cost < 0)
            {
                Problem($"{where}: power must be above 0 and cost 0 or more");
                continue;
            }
            if (row.bulletId != 0 && Tables.bulletTable.GetItemByKey(row.bulletId) == null)
            {
                Problem($"{where} names bullet {row.bulletId}, which is not in the bullet table");
                continue;
            }
            if (MissingEffect(row.effectId) || MissingEffect(row.beAttackEffectId))
            {
                Problem($"{where} names effect {(MissingEffect(row.effectId) ? row.effectId : row.beAttackEffectId)}, which is not in the effect table");
                continue;
            }
            if (!byRole.TryGetValue(row.roleid, out var skills))
            {
                byRole.Add(row.roleid, skills = new Dictionary<string, SkillTableItem>(StringComparer.Ordinal));
            }
            if (!skills.TryAdd(row.name, row))
            {
                Problem($"{where}: role {row.roleid} already has a \"{row.name}\" skill (row {skills[row.name].id})");
            }
        }
        return byRole;
    }

    private bool MissingEffect(int effectId) => effectId != 0 && Tables.effectTable.GetItemByKey(effectId) == null;

    private RoleRule? RoleOf(RoleTableItem row, Dictionary<string, SkillTableItem>? skills)
    {
        string where = $"RoleTable row {row.id}";
        if (row.id <= 0 || row.hp <= 0 || row.mp < 0 || row.attack <= 0 || row.defence < 0 || row.speed < 0)
        {
            Problem($"{where}: id, hp and attack must be above 0, mp, defence and speed 0 or more");
            return null;
        }
        if (skills == null || !skills.TryGetValue(AttackSkill, out var attack) || !skills.TryGetValue(SkillSkill, out var skill))
        {
            Problem($"{where} ({row.nick}) lacks a usable \"{AttackSkill}\" or \"{SkillSkill}\" row in the skill table");
            return null;
        }
        var stats = new UnitStats(row.hp, row.mp, row.attack, row.defence, row.speed);
        return new RoleRule((uint)row.id, row.nick ?? "", stats,
            new SkillRule(AttackSkill, attack.power, attack.cost), new SkillRule(SkillSkill, skill.power, skill.cost), Math.Max(0, row.energyGain));
    }

    private DungeonRule? DungeonOf(DungeonTableItem row, Dictionary<uint, RoleRule> roles)
    {
        uint id = (uint)row.id;
        var enemies = new List<uint>();
        foreach (string part in (row.enemies ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out uint roleId))
            {
                return Refuse(id, $"dungeon {id} lists \"{part}\" among its enemies, which is no role id");
            }
            if (!roles.ContainsKey(roleId))
            {
                return Refuse(id, $"dungeon {id}'s enemy role {roleId} is not a usable role of the role table");
            }
            enemies.Add(roleId);
        }
        if (enemies.Count == 0)
        {
            return Refuse(id, $"dungeon {id} has no enemies");
        }
        if (!Tables.formationTable.Items.Any(row => row.side == EnemySide && row.posid == enemies.Count - 1))
        {
            return Refuse(id, $"dungeon {id} has {enemies.Count} enemies, the formation table has fewer enemy slots");
        }
        return new DungeonRule(id, (uint)row.chapterid, row.name ?? "", enemies, row.rewardGold, row.rewardExp, (uint)Math.Max(0, row.unlocks), (uint)Math.Max(0, row.star));
    }

    private DungeonRule? Refuse(uint dungeonId, string reason)
    {
        refusedDungeons[dungeonId] = reason;
        Problem(reason);
        return null;
    }

    private void Problem(string text)
    {
        problems.Add(text);
        onProblem?.Invoke(text);
    }
}
