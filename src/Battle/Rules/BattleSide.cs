namespace Zanvoria.Battle.Rules;

/// <summary>Which side of the battle a unit fights on.</summary>
public enum BattleSide
{
    Hero = 0,
    Enemy = 1,
}
