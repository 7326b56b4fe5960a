/*
 * Build runs the table checks in turn, and each one reports through a shared callback into a
 * single list, so one pass can gather problems from several tables. Levels, Items, StarRules and
 * Settings return what they could convert even after reporting something, and Build throws before
 * such partial results reach a catalog. StarRules has to run before CheckDungeons, which looks up
 * its result. The dungeon order comes last and covers just the dungeons the battle catalog holds.
 */
using System.Globalization;
using Zanvoria.Battle.Rules;

namespace ZanBattle;

/// <summary>
/// The progression tables checked and turned into the rules' catalog: levels, the shop, star rules, the dungeons'
/// order and what each opens, and the new player's settings from the global settings table. Unlike a battle row
/// that is merely left out, any problem here refuses the whole set, naming each file and row, so a player never
/// meets a half-filled shop or a dungeon that can never open.
/// </summary>
public static class ProgressionContent
{
    /// <summary>
    /// These keys serve both as the lookup key in the global settings table and as the row name in
    /// problem messages.
    /// </summary>
    public const string StartGoldKey = "StartGold";
    public const string StartHeroesKey = "StartHeroes";
    public const string AdGoldKey = "AdGold";
    public const string AdDailyCapKey = "AdDailyCap";

    /// <summary>
    /// Conditions allowed per star rule; the victory itself earns one star, so 2 here makes 3 the
    /// most.
    /// </summary>
    private const int MostExtraStars = 2;

    /// <summary>
    /// Names a star row may use in its column; matching is case-sensitive, so "Rounds" is refused.
    /// </summary>
    private static readonly Dictionary<string, StarMeasure> Measures = new(StringComparer.Ordinal)
    {
        ["heroesStanding"] = StarMeasure.HeroesStanding,
        ["heroesFallen"] = StarMeasure.HeroesFallen,
        ["rounds"] = StarMeasure.Rounds,
    };

    /// <summary>
    /// The catalog of <paramref name="tables"/> over the battles of <paramref name="battles"/>; <paramref name="fileOf"/>
    /// names a table's file by its class name for the messages.
    /// </summary>
    /// <exception cref="TableCheckException">A row is wrong; every problem found is listed.</exception>
    public static ProgressionCatalog Build(BattleTables tables, BattleCatalog battles, Func<string, string> fileOf)
    {
        var problems = new List<string>();
        void Problem(string table, string row, string text) => problems.Add($"{fileOf(table)} row {row}: {text}");

        var levels = Levels(tables.levelTable, Problem);
        var items = Items(tables, Problem);
        var starRules = StarRules(tables.starTable, Problem);
        CheckDungeons(tables.dungeonTable, starRules, Problem);
        var settings = Settings(tables, Problem);
        // Levels also comes back empty when the lowest id is not 1, but it has then reported that
        // itself; this covers a table with no rows.
        if (levels.Count == 0 && problems.Count == 0)
        {
            problems.Add($"{fileOf(nameof(LevelTable))}: the table has no levels; level 1 is needed");
        }
        if (problems.Count > 0)
        {
            throw new TableCheckException(problems);
        }
        // The sort is stable, so dungeons with the same chapterid keep their table order.
        var order = tables.dungeonTable.Items
            .Where(row => battles.Dungeons.ContainsKey((uint)row.id))
            .OrderBy(row => row.chapterid)
            .Select(row => (uint)row.id)
            .ToArray();
        return new ProgressionCatalog(battles, levels, items, starRules, order, settings!);
    }

    /// <summary>
    /// Sorts the rows by id and expects each id to equal its position plus one.
    /// </summary>
    private static List<LevelStep> Levels(LevelTable table, Action<string, string, string> problem)
    {
        var steps = new List<LevelStep>();
        var rows = table.Items.OrderBy(r => r.id).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            LevelTableItem row = rows[i];
            string id = Id(row.id);
            bool last = i == rows.Count - 1;
            // Ids 1, 2, 4 fail at i = 2 with "level 3 is missing"; a repeated id fails the same
            // way. Checking stops here because the rows after a gap would be out of step too.
            if (row.id != i + 1)
            {
                problem(nameof(LevelTable), id, $"level {i + 1} is missing; the levels go 1, 2, 3 … without a gap");
                return steps;
            }
            if (!last && row.exp <= 0)
            {
                problem(nameof(LevelTable), id, $"\"exp\" is {row.exp}; every level but the last needs more than 0 experience to fill");
            }
            if (row.hp < 0 || row.mp < 0 || row.attack < 0 || row.defence < 0 || row.speed < 0)
            {
                problem(nameof(LevelTable), id, "a level's figures (hp, mp, attack, defence, speed) are gains, 0 or more");
            }
            // The bitwise OR is 0 only when all five figures are 0; a sum could cancel out, as 5
            // and -5 do.
            if (row.id == 1 && (row.hp | row.mp | row.attack | row.defence | row.speed) != 0)
            {
                problem(nameof(LevelTable), id, "level 1 is the role's own figures; its gains must be 0");
            }
            // The last level has nothing further to fill, so its exp is stored as 0 whatever the
            // row says.
            steps.Add(new LevelStep(row.id, last ? 0 : Math.Max(0, row.exp), new UnitStats(row.hp, row.mp, row.attack, row.defence, row.speed)));
        }
        return steps;
    }

    /// <summary>
    /// The checks on a row don't exclude each other, so one row can report several problems.
    /// </summary>
    private static Dictionary<uint, ItemRule> Items(BattleTables tables, Action<string, string, string> problem)
    {
        var items = new Dictionary<uint, ItemRule>();
        foreach (ShopTableItem row in tables.shopTable.Items)
        {
            string id = Id(row.id);
            ItemTableItem? item = tables.itemTable.GetItemByKey(row.id);
            EquipSlot? slot = ProgressionRules.SlotOf(row.slot?.Trim() ?? "");
            if (item == null)
            {
                problem(nameof(ShopTable), id, $"item {id} is not in the item table");
            }
            if (row.price < 0)
            {
                problem(nameof(ShopTable), id, $"the price {row.price} is negative");
            }
            if (slot == null)
            {
                problem(nameof(ShopTable), id, string.IsNullOrWhiteSpace(row.slot)
                    ? "the item has no slot; it needs \"weapon\" or \"armour\""
                    : $"the slot \"{row.slot}\" is neither \"weapon\" nor \"armour\"");
            }
            if (row.attack < 0 || row.defence < 0)
            {
                problem(nameof(ShopTable), id, "attack and defence are what the item adds, 0 or more");
            }
            // A rule needs the item's name and a known slot, so a row lacking either gives no
            // entry.
            if (item != null && slot != null && row.price >= 0)
            {
                items[(uint)row.id] = new ItemRule((uint)row.id, item.name ?? "", row.price, slot.Value, Math.Max(0, row.attack), Math.Max(0, row.defence));
            }
        }
        return items;
    }

    /// <summary>
    /// Groups rows by rule id, one condition per row: rule 7 with "heroesFallen &lt;= 0" and
    /// "rounds &lt;= 10" gets two conditions. A bad row is reported and skipped.
    /// </summary>
    private static Dictionary<uint, IReadOnlyList<StarCondition>> StarRules(StarTable table, Action<string, string, string> problem)
    {
        var rules = new Dictionary<uint, List<StarCondition>>();
        foreach (StarTableItem row in table.Items)
        {
            string id = Id(row.id);
            if (row.rule <= 0)
            {
                problem(nameof(StarTable), id, $"the rule id {row.rule} must be above 0");
                continue;
            }
            if (!Measures.TryGetValue(row.column?.Trim() ?? "", out StarMeasure measure))
            {
                problem(nameof(StarTable), id, $"the column \"{row.column}\" is no battle measure; the measures are {string.Join(", ", Measures.Keys)}");
                continue;
            }
            string op = row.op?.Trim() ?? "";
            if (op is not ("<=" or ">="))
            {
                problem(nameof(StarTable), id, $"the comparison \"{row.op}\" is neither \"<=\" nor \">=\"");
                continue;
            }
            if (row.value < 0)
            {
                problem(nameof(StarTable), id, $"the value {row.value} is negative");
                continue;
            }
            // The entry is created only once a row has passed the checks above, so a rule with no
            // usable row stays absent and CheckDungeons reports the dungeons naming it.
            if (!rules.TryGetValue((uint)row.rule, out var conditions))
            {
                rules.Add((uint)row.rule, conditions = new List<StarCondition>());
            }
            if (conditions.Count == MostExtraStars)
            {
                problem(nameof(StarTable), id, $"rule {row.rule} already has {MostExtraStars} conditions; a victory earns at most {MostExtraStars + 1} stars");
                continue;
            }
            // The flag is true for "at most" and false for "at least".
            conditions.Add(new StarCondition(measure, op == "<=", row.value));
        }
        return rules.ToDictionary(r => r.Key, r => (IReadOnlyList<StarCondition>)r.Value);
    }

    /// <summary>
    /// In both unlocks and star, 0 stands for none and is not looked up.
    /// </summary>
    private static void CheckDungeons(DungeonTable table, Dictionary<uint, IReadOnlyList<StarCondition>> starRules, Action<string, string, string> problem)
    {
        foreach (DungeonTableItem row in table.Items)
        {
            string id = Id(row.id);
            if (row.unlocks == row.id)
            {
                problem(nameof(DungeonTable), id, "the dungeon unlocks itself");
            }
            else if (row.unlocks < 0 || (row.unlocks != 0 && table.GetItemByKey(row.unlocks) == null))
            {
                problem(nameof(DungeonTable), id, $"\"unlocks\" names dungeon {row.unlocks}, which is not in the dungeon table");
            }
            // The negative test comes before the cast, which would turn -1 into a huge unsigned
            // key.
            if (row.star < 0 || (row.star != 0 && !starRules.ContainsKey((uint)row.star)))
            {
                problem(nameof(DungeonTable), id, $"\"star\" names star rule {row.star}, which has no usable row in the star table");
            }
        }
    }

    private static ProgressionSettings? Settings(BattleTables tables, Action<string, string, string> problem)
    {
        // Reads one whole-number setting; a missing or unreadable one is reported and yields 0, so
        // the remaining settings are still checked.
        int Number(string key)
        {
            string? text = tables.globalConfigTable.GetItemByKey(key)?.value;
            if (text == null)
            {
                problem(nameof(GlobalConfigTable), key, "the setting is missing");
                return 0;
            }
            // NumberStyles.None takes digits alone, so "-5", "+5" and "1,000" fail, as does a
            // number beyond the int range; outer spaces are trimmed first.
            if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            {
                problem(nameof(GlobalConfigTable), key, $"\"{text}\" is no whole number of 0 or more");
            }
            return value;
        }
        int startGold = Number(StartGoldKey);
        int adGold = Number(AdGoldKey);
        int adCap = Number(AdDailyCapKey);
        var heroes = new List<uint>();
        string? heroText = tables.globalConfigTable.GetItemByKey(StartHeroesKey)?.value;
        // Empty parts are dropped, so "1; 2;;3" gives 1, 2 and 3. A missing setting gives no parts
        // and ends at the check for at least one hero.
        foreach (string part in (heroText ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out uint role) || tables.roleTable.GetItemByKey((int)role) == null)
            {
                problem(nameof(GlobalConfigTable), StartHeroesKey, $"\"{part}\" is no role of the role table");
                continue;
            }
            // A list keeps the heroes in the order the setting names them, so repeats are looked
            // for by hand.
            if (heroes.Contains(role))
            {
                problem(nameof(GlobalConfigTable), StartHeroesKey, $"role {role} is named twice");
                continue;
            }
            heroes.Add(role);
        }
        if (heroes.Count == 0)
        {
            problem(nameof(GlobalConfigTable), StartHeroesKey, "a new player needs at least one hero (role ids joined by \";\")");
        }
        return new ProgressionSettings(startGold, heroes, adGold, adCap);
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
