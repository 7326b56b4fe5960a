namespace Zanvoria.Battle.Rules;

/// <summary>One way to hit: its power in percent of the attacker's attack and the energy one use costs.</summary>
public sealed record SkillRule(string Name, int Power, int Cost);
