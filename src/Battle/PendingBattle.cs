using Zanvoria.Battle.Rules;

namespace ZanBattle;

/// <summary>A battle the game server named, waiting for "BeginPlay": its dungeon, seed and heroes.</summary>
internal sealed record PendingBattle(uint DungeonId, ulong Seed, IReadOnlyList<HeroEntry> Heroes);
