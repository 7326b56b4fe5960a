namespace Zanvoria.GameServer.Grains;

/// <summary>
/// A battle the server started for a player: its id, dungeon, seed and heroes as the server holds them, and once
/// settled the verdict that was recorded (what a repeated report is answered with).
/// </summary>
[GenerateSerializer]
[Alias("zanvoria.BattleRecord")]
public sealed class BattleRecord
{
    [Id(0)] public ulong Id { get; set; }

    [Id(1)] public uint Dungeon { get; set; }

    [Id(2)] public ulong Seed { get; set; }

    [Id(3)] public List<HeroFigures> Heroes { get; set; } = new();

    [Id(4)] public bool Settled { get; set; }

    /// <summary>The recorded verdict: the encoded BattleReportReply without its profile.</summary>
    [Id(5)] public byte[]? Verdict { get; set; }

    [Id(6)] public DateTime StartedUtc { get; set; }
}
