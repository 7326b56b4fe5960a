namespace Zanvoria.Battle.Rules;

/// <summary>
/// A dungeon: its enemies' roles in line-up order, what a victory earns, the dungeon its first victory opens
/// (0 for none) and the star rule its victories are judged by (0: a victory is one star).
/// </summary>
public sealed record DungeonRule(uint Id, uint ChapterId, string Name, IReadOnlyList<uint> Enemies, int RewardGold, int RewardExp, uint Unlocks = 0, uint StarRule = 0);
