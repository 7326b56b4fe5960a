namespace Zanvoria.GameServer;

/// <summary>Configuration of the reference game server; the defaults are the client's defaults.</summary>
public sealed class GameServerSettings
{
    /// <summary>Default UDP port, the client's default game-server port.</summary>
    public const int DefaultPort = 15940;

    /// <summary>Default cap on one fragmented message, the client's default.</summary>
    public const int DefaultMaxMessageSize = 1 << 20;

    /// <summary>Default cap on a client's unfinished fragmented messages, the client's default.</summary>
    public const int DefaultMaxFragmentBytesInFlight = 4 << 20;

    /// <summary>Default connection key, the client's default key.</summary>
    public const string DefaultConnectionKey = "ZanvoriaGameServer";

    /// <summary>Environment variable that overrides the connection key of the standalone server.</summary>
    public const string KeyVariable = "ZANVORIA_CONNECTION_KEY";

    /// <summary>The key every connection request must carry as its connection data.</summary>
    public string ConnectionKey { get; set; } = DefaultConnectionKey;

    /// <summary>
    /// The folder (ending in "/") whose "Tables/" hold the battle tables the server replays battles with;
    /// null: the server offers no battles.
    /// </summary>
    public string? TablesFolder { get; set; }

    /// <summary>The seed of every battle, for reproducible runs; null: each battle gets a random seed.</summary>
    public ulong? BattleSeed { get; set; }

    /// <summary>How long a silent client stays connected, in milliseconds.</summary>
    public int DisconnectTimeoutMs { get; set; } = 30000;

    /// <summary>How often, in milliseconds, the network library's own loop runs (acknowledgements, resends, sends of batched packets).</summary>
    public int UpdateTimeMs { get; set; } = 15;

    /// <summary>Largest message, in bytes, a client may send in fragments; a client over it is disconnected.</summary>
    public int MaxMessageSize { get; set; } = DefaultMaxMessageSize;

    /// <summary>Most bytes of unfinished fragmented messages one client may have waiting; a client over it is disconnected.</summary>
    public int MaxFragmentBytesInFlight { get; set; } = DefaultMaxFragmentBytesInFlight;

    /// <summary>Folder of the embedded store (players.db); null: players are kept in memory only. Unused with <see cref="ClusterConnection"/>.</summary>
    public string? DataFolder { get; set; }

    /// <summary>PostgreSQL connection string of a cluster's membership and grain state; null: one embedded silo.</summary>
    public string? ClusterConnection { get; set; }

    /// <summary>Port the silo talks to other silos on; 0 picks a free one.</summary>
    public int SiloPort { get; set; }

    /// <summary>Loopback port of the /health and /metrics endpoint; null: none.</summary>
    public int? HttpPort { get; set; }

    /// <summary>Failed logins one address may make within a minute before its attempts are refused for the rest of it.</summary>
    public int MaxLoginFailuresPerAddress { get; set; } = 30;

    /// <summary>Failed logins one account takes within a minute before it refuses attempts for the rest of it.</summary>
    public int MaxLoginFailuresPerAccount { get; set; } = 5;

    /// <summary>How long a draining server waits for requests in flight before it stops anyway.</summary>
    public TimeSpan DrainTimeout { get; set; } = TimeSpan.FromSeconds(10);
}
