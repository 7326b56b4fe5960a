namespace Zanvoria.Battle.Rules;

/// <summary>One extra star: the measure is at most (or at least) the value.</summary>
public sealed record StarCondition(StarMeasure Measure, bool AtMost, int Value)
{
    public bool IsMet(BattleTally tally)
    {
        int measured = Measure switch
        {
            StarMeasure.HeroesStanding => tally.HeroesStanding,
            StarMeasure.HeroesFallen => tally.HeroCount - tally.HeroesStanding,
            _ => tally.Rounds,
        };
        return AtMost ? measured <= Value : measured >= Value;
    }
}
