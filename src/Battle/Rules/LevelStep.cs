namespace Zanvoria.Battle.Rules;

/// <summary>
/// One level of the level table: the experience a hero gathers at this level to reach the next one (0 on the
/// last level) and the figures a hero gains on reaching it (nothing on level 1).
/// </summary>
public sealed record LevelStep(int Level, long ExpToNext, UnitStats Growth);
