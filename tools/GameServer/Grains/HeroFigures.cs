namespace Zanvoria.GameServer.Grains;

/// <summary>A hero as the server sends it into a battle: its role and its fighting figures.</summary>
[GenerateSerializer]
[Alias("zanvoria.HeroFigures")]
public sealed record HeroFigures(
    [property: Id(0)] uint Role,
    [property: Id(1)] long Hp,
    [property: Id(2)] long Mp,
    [property: Id(3)] int Attack,
    [property: Id(4)] int Defence,
    [property: Id(5)] int Speed);
