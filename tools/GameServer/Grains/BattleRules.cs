using Zanvoria.Battle.Rules;

namespace Zanvoria.GameServer.Grains;

/// <summary>
/// The rules the server judges by: the battles and the progression built from its tables, and why a dungeon
/// cannot be fought. <see cref="Progression"/> is null when the server has no tables (it then offers no battles).
/// </summary>
public sealed class BattleRules
{
    private readonly Func<uint, string?> whyNotPlayable;

    public BattleRules(ProgressionRules? progression, Func<uint, string?> whyNotPlayable)
    {
        Progression = progression;
        this.whyNotPlayable = whyNotPlayable;
    }

    /// <summary>Rules of a server without tables.</summary>
    public static BattleRules None { get; } = new(null, _ => "this server offers no battles");

    public ProgressionRules? Progression { get; }

    public BattleCatalog? Catalog => Progression?.Catalog.Battles;

    /// <summary>Why <paramref name="dungeonId"/> cannot be fought, or null when it can.</summary>
    public string? WhyNotPlayable(uint dungeonId) => Catalog == null ? "this server offers no battles" : whyNotPlayable(dungeonId);
}
