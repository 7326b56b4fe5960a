namespace Zanvoria.Battle.Rules;

/// <summary>A hero the game server sends into battle: its role and the figures the server gives it.</summary>
public readonly record struct HeroEntry(uint RoleId, UnitStats Stats);
