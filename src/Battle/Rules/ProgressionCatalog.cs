namespace Zanvoria.Battle.Rules;

/// <summary>
/// Everything the progression rules need of the game's tables: the battles, the level table (level 1 first,
/// no gaps), the items the shop sells, the star rules by id, the dungeons in play order and the settings.
/// The content build checks the tables; the catalog trusts what it is given.
/// </summary>
public sealed class ProgressionCatalog
{
    public ProgressionCatalog(
        BattleCatalog battles,
        IReadOnlyList<LevelStep> levels,
        IReadOnlyDictionary<uint, ItemRule> items,
        IReadOnlyDictionary<uint, IReadOnlyList<StarCondition>> starRules,
        IReadOnlyList<uint> dungeonOrder,
        ProgressionSettings settings)
    {
        if (levels.Count == 0)
        {
            throw new ArgumentException("the level table needs at least level 1", nameof(levels));
        }
        Battles = battles;
        Levels = levels;
        Items = items;
        StarRules = starRules;
        DungeonOrder = dungeonOrder;
        Settings = settings;
    }

    public BattleCatalog Battles { get; }

    /// <summary>Level n is at index n - 1.</summary>
    public IReadOnlyList<LevelStep> Levels { get; }

    public int MaxLevel => Levels.Count;

    public IReadOnlyDictionary<uint, ItemRule> Items { get; }

    public IReadOnlyDictionary<uint, IReadOnlyList<StarCondition>> StarRules { get; }

    /// <summary>Every fightable dungeon, chapter by chapter in table order.</summary>
    public IReadOnlyList<uint> DungeonOrder { get; }

    public ProgressionSettings Settings { get; }

    /// <summary>The dungeons open to a new player: those no other dungeon's victory opens.</summary>
    public IEnumerable<uint> FirstDungeons()
    {
        var opened = new HashSet<uint>(Battles.Dungeons.Values.Select(d => d.Unlocks));
        return DungeonOrder.Where(id => !opened.Contains(id));
    }
}
