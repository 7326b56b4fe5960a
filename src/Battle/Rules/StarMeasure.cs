namespace Zanvoria.Battle.Rules;

/// <summary>What a star condition looks at in a won battle, as the server's replay measured it.</summary>
public enum StarMeasure
{
    /// <summary>Heroes still standing at the end.</summary>
    HeroesStanding,

    /// <summary>Heroes that fell.</summary>
    HeroesFallen,

    /// <summary>Rounds the battle took.</summary>
    Rounds,
}
