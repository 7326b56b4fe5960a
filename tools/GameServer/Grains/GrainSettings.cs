namespace Zanvoria.GameServer.Grains;

/// <summary>The settings the players' grains follow.</summary>
public sealed class GrainSettings
{
    /// <summary>The seed of every battle's random stream, for reproducible runs; null: a random seed per battle. Ids stay unique either way.</summary>
    public ulong? BattleSeed { get; init; }

    /// <summary>Failed logins an account takes within <see cref="LoginWindow"/> before it refuses further attempts for the rest of it.</summary>
    public int MaxLoginFailures { get; init; } = 5;

    public TimeSpan LoginWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>How many settled battles an account keeps to answer repeated reports with their recorded verdict.</summary>
    public int KeptSettledBattles { get; init; } = 32;
}
