using Zanvoria.Battle.Rules;

namespace Zanvoria.GameServer.Grains;

/// <summary>
/// The rules the server judges battles by: the catalog built from its battle tables, why a dungeon cannot be
/// fought, and the heroes a new player starts with. <see cref="Catalog"/> is null when the server has no tables.
/// </summary>
public sealed class BattleRules
{
    /// <summary>The roles every new player's heroes have, in line-up order.</summary>
    public static readonly uint[] StartingHeroes = [1001, 1002];

    private readonly Func<uint, string?> whyNotPlayable;

    public BattleRules(BattleCatalog? catalog, Func<uint, string?> whyNotPlayable)
    {
        Catalog = catalog;
        this.whyNotPlayable = whyNotPlayable;
    }

    /// <summary>Rules of a server without battle tables.</summary>
    public static BattleRules None { get; } = new(null, _ => "this server offers no battles");

    public BattleCatalog? Catalog { get; }

    /// <summary>Why <paramref name="dungeonId"/> cannot be fought, or null when it can.</summary>
    public string? WhyNotPlayable(uint dungeonId) => Catalog == null ? "this server offers no battles" : whyNotPlayable(dungeonId);

    /// <summary>The dungeons that can be fought, lowest id first.</summary>
    public IEnumerable<uint> PlayableDungeons() => Catalog == null ? [] : Catalog.Dungeons.Keys.Order();
}
