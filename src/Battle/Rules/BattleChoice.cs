namespace Zanvoria.Battle.Rules;

/// <summary>What a unit does on its turn: its attack or its skill, against one unit of the other side.</summary>
public readonly record struct BattleChoice(long ActorId, bool UseSkill, long TargetId);
