namespace Zanvoria.Battle.Rules;

/// <summary>A dungeon: its enemies' roles in line-up order and what a victory earns.</summary>
public sealed record DungeonRule(uint Id, uint ChapterId, string Name, IReadOnlyList<uint> Enemies, int RewardGold, int RewardExp);
