namespace Zanvoria.Battle.Rules;

/// <summary>The server's answer to "BattleStart": a code (0 = go), a sentence, the dungeon, the seed and the heroes.</summary>
public sealed record BattleStartReply(int Code, string Text, uint DungeonId, ulong Seed, IReadOnlyList<HeroEntry> Heroes);
