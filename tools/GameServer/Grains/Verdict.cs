namespace Zanvoria.GameServer.Grains;

/// <summary>
/// The replay's verdict on a report: whether it could be read and matches, the result the replay reached, what is
/// wrong when it does not match, and what the replayed battle came to (rounds, heroes and heroes standing).
/// </summary>
[GenerateSerializer]
[Immutable]
[Alias("zanvoria.Verdict")]
public sealed record Verdict(
    [property: Id(0)] bool Readable,
    [property: Id(1)] bool Matches,
    [property: Id(2)] bool Victory,
    [property: Id(3)] string Problem,
    [property: Id(4)] int Rounds = 0,
    [property: Id(5)] int HeroCount = 0,
    [property: Id(6)] int HeroesStanding = 0);
