namespace ZanClient.Network;

/// <summary>
/// Configuration of the game-server connection. The connection key is shared with the game server
/// and is read from here by every path that sends it; the defaults match the reference server's.
/// </summary>
public sealed class NetworkSettings
{
    /// <summary>Default game-server address: the reference server on this machine.</summary>
    public const string DefaultServerAddress = "127.0.0.1";

    /// <summary>Default game-server UDP port.</summary>
    public const int DefaultServerPort = 15940;

    /// <summary>Default connection key, the reference server's default.</summary>
    public const string DefaultConnectionKey = "ZanvoriaGameServer";

    /// <summary>Default cap on one message sent in fragments: 1 MiB.</summary>
    public const int DefaultMaxMessageSize = 1 << 20;

    /// <summary>Default cap on the fragment bytes of unfinished messages from one peer: 4 MiB.</summary>
    public const int DefaultMaxFragmentBytesInFlight = 4 << 20;

    /// <summary>The settings the network manager reads when it is initialised.</summary>
    public static NetworkSettings Current { get; set; } = new();

    /// <summary>Address of the game server that the sample game connects to.</summary>
    public string ServerAddress { get; set; } = DefaultServerAddress;

    /// <summary>UDP port of the game server.</summary>
    public int ServerPort { get; set; } = DefaultServerPort;

    /// <summary>Further game servers (gateways of the same game) to try when the first cannot be reached.</summary>
    public IReadOnlyList<GameServerAddress> MoreServers { get; set; } = [];

    /// <summary>
    /// Every game server to try, in order: <see cref="ServerAddress"/>:<see cref="ServerPort"/> first, then
    /// <see cref="MoreServers"/> without repeats.
    /// </summary>
    public IReadOnlyList<GameServerAddress> Servers
    {
        get
        {
            var first = new GameServerAddress(ServerAddress, ServerPort);
            var all = new List<GameServerAddress> { first };
            foreach (GameServerAddress more in MoreServers)
            {
                if (!all.Contains(more))
                {
                    all.Add(more);
                }
            }
            return all;
        }
    }

    /// <summary>The text every connection request carries as its connection data.</summary>
    public string ConnectionKey { get; set; } = DefaultConnectionKey;

    /// <summary>Largest message the game server may send; a server over it is disconnected.</summary>
    public int MaxMessageSize { get; set; } = DefaultMaxMessageSize;

    /// <summary>Most fragment bytes of unfinished messages the game server may have waiting; over it, it is disconnected.</summary>
    public int MaxFragmentBytesInFlight { get; set; } = DefaultMaxFragmentBytesInFlight;
}
