namespace Zanvoria.Battle.Rules;

/// <summary>
/// A role as the rules see it: its name, its table figures, its plain attack and its skill, and the energy
/// it gains at the start of each of its turns.
/// </summary>
public sealed record RoleRule(uint RoleId, string Name, UnitStats Stats, SkillRule Attack, SkillRule Skill, int EnergyGain);
