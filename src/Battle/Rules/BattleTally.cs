namespace Zanvoria.Battle.Rules;

/// <summary>What a finished battle came to: the rounds it took and how many of its heroes were still standing.</summary>
public readonly record struct BattleTally(int Rounds, int HeroCount, int HeroesStanding);
