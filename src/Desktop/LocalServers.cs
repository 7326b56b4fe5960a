using ZanClient.Network;
using Zanvoria.Engine;
using Zanvoria.GameServer;
using Zanvoria.ResServer;

namespace Zanvoria.Desktop;

/// <summary>
/// The reference game server and the resource server run inside the client's process on loopback,
/// so one command plays the whole game, updates included, on one machine.
/// </summary>
internal sealed class LocalServers : IDisposable
{
    private readonly GameServerHost gameServer;
    private readonly ResServerHost? resServer;

    private LocalServers(GameServerHost gameServer, ResServerHost? resServer)
    {
        this.gameServer = gameServer;
        this.resServer = resServer;
    }

    /// <summary>The resource server's base address, or null when there is no published folder to serve.</summary>
    public string? ResUrl => resServer?.BaseUrl;

    /// <summary>Starts the servers; null (with the reason logged) when the game server cannot start.</summary>
    public static LocalServers? Start(string serverFolder, int resPort, ulong? battleSeed = null)
    {
        NetworkSettings network = NetworkSettings.Current;
        var host = new GameServerHost(new GameServerSettings
        {
            ConnectionKey = network.ConnectionKey,
            TablesFolder = TablesFolderFor(serverFolder),
            BattleSeed = battleSeed,
            MaxMessageSize = network.MaxMessageSize,
            MaxFragmentBytesInFlight = network.MaxFragmentBytesInFlight,
        }, TextWriter.Null);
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
        return new LocalServers(host, StartResServer(serverFolder, resPort));
    }

    // The server judges battles by the tables it publishes, the ones the client updates to; the packaged
    // tables serve only when nothing is published.
    internal static string TablesFolderFor(string serverFolder) =>
        Directory.Exists(Path.Combine(serverFolder, "Tables")) ? serverFolder.TrimEnd('/') + "/" : Application.StreamingAssetsPath + "/";

    // Without a published folder the game still runs: the update finds no server and goes on with what it has.
    private static ResServerHost? StartResServer(string folder, int port)
    {
        if (!Directory.Exists(folder))
        {
            Log.Warning($"No published resources at {folder}: the local resource server is not started.");
            return null;
        }
        var server = new ResServerHost();
        try
        {
            server.Start(folder, port);
        }
        catch (IOException e)
        {
            Log.Error(e.Message);
            server.Dispose();
            return null;
        }
        Log.Info($"Local resource server on {server.BaseUrl} serving {folder}");
        return server;
    }

    public void Dispose()
    {
        resServer?.Dispose();
        gameServer.Dispose();
    }
}
