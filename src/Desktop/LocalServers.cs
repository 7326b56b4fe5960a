using ZanClient.Network;
using Zanvoria.Engine;
using Zanvoria.GameServer;

namespace Zanvoria.Desktop;

/// <summary>The reference game server run inside the client's process on loopback, for playing on one machine.</summary>
internal sealed class LocalServers : IDisposable
{
    private readonly GameServerHost gameServer;

    private LocalServers(GameServerHost gameServer)
    {
        this.gameServer = gameServer;
    }

    /// <summary>Starts the servers on the configured ports; null (with the reason logged) when one cannot start.</summary>
    public static LocalServers? Start()
    {
        NetworkSettings network = NetworkSettings.Current;
        var host = new GameServerHost(new GameServerSettings { ConnectionKey = network.ConnectionKey }, TextWriter.Null);
        try
        {
            host.Start(network.ServerPort);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Log.Error($"The local game server could not start on port {network.ServerPort}: {e.Message}");
            host.Dispose();
            return null;
        }
        Log.Info($"Local game server on {host.EndPoint}");
        return new LocalServers(host);
    }

    public void Dispose() => gameServer.Dispose();
}
