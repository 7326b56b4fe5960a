namespace Zanvoria.Battle.Rules;

/// <summary>The fighting figures of a unit: health and energy maxima, attack, defence and speed.</summary>
public readonly record struct UnitStats(long HpMax, long MpMax, int Attack, int Defence, int Speed);
