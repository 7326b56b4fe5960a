namespace Zanvoria.Battle.Rules;

/// <summary>What one turn did: who hit whom with what, the damage, and the target's health afterwards.</summary>
public readonly record struct TurnOutcome(int Turn, int Round, BattleChoice Choice, long Damage, long TargetHp, long TargetHpMax, bool TargetDied);
