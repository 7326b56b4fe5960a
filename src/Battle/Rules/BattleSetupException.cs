namespace Zanvoria.Battle.Rules;

/// <summary>A battle that cannot be set up: an unknown dungeon or role, no heroes, no enemies.</summary>
public sealed class BattleSetupException(string message) : Exception(message);
