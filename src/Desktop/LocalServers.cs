using System.Runtime.ExceptionServices;
using ZanClient.Manager;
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
    private readonly string playersFolder;

    private LocalServers(GameServerHost gameServer, ResServerHost? resServer, string playersFolder)
    {
        this.gameServer = gameServer;
        this.resServer = resServer;
        this.playersFolder = playersFolder;
    }

    /// <summary>The resource server's base address, or null when there is no published folder to serve.</summary>
    public string? ResUrl => resServer?.BaseUrl;

    /// <summary>
    /// Starts the servers on loopback. A busy default port gives way to a free one, and the client is
    /// pointed there: the game server's port goes into the network settings, the resource server's address
    /// into <see cref="ResUrl"/>. The servers' own lines go into the client's log. Null (with the reason
    /// logged) when the game server cannot listen at all; its silo goes on starting after this returns, and
    /// if it cannot start the reason is logged and the game server stops listening. A port named on the command line
    /// (<paramref name="ports"/>) is kept to: when it is busy, that server does not start and neither does the game.
    /// </summary>
    public static LocalServers? Start(string serverFolder, int resPort, ulong? battleSeed = null, FixedPorts ports = FixedPorts.None)
    {
        bool resPortFixed = ports.HasFlag(FixedPorts.Resources);
        // The two servers start side by side: each takes a good part of the time to the main panel.
        ResServerHost? resServer = null;
        ExceptionDispatchInfo? resFailure = null;
        var resStart = new Thread(() =>
        {
            try
            {
                resServer = StartResServer(serverFolder, resPort, resPortFixed);
            }
            catch (Exception e)
            {
                resFailure = ExceptionDispatchInfo.Capture(e);
            }
        })
        { IsBackground = true, Name = "Local resource server start" };
        resStart.Start();
        GameServerHost? host;
        try
        {
            host = StartGameServer(serverFolder, battleSeed, ports.HasFlag(FixedPorts.Game));
        }
        finally
        {
            resStart.Join();
        }
        resFailure?.Throw();
        if (host == null || (resServer == null && resPortFixed && Directory.Exists(serverFolder)))
        {
            // A port that was asked for and is not there stops the start: a game that went on without it would hide that.
            resServer?.Dispose();
            host?.Dispose();
            return null;
        }
        // The players' database is open from here on: the first start's emptying of the data folder leaves it be.
        string playersFolder = DataFolderFor(serverFolder);
        ExtractManager.Keep(playersFolder);
        return new LocalServers(host, resServer, playersFolder);
    }

    // The game server on its port or a free one; null, with the reason logged, when it cannot start at all.
    private static GameServerHost? StartGameServer(string serverFolder, ulong? battleSeed, bool portFixed)
    {
        NetworkSettings network = NetworkSettings.Current;
        var host = new GameServerHost(new GameServerSettings
        {
            ConnectionKey = network.ConnectionKey,
            TablesFolder = TablesFolderFor(serverFolder),
            DataFolder = DataFolderFor(serverFolder),
            BattleSeed = battleSeed,
            MaxMessageSize = network.MaxMessageSize,
            MaxFragmentBytesInFlight = network.MaxFragmentBytesInFlight,
        }, new LogLineWriter());
        var (busy, failed) = StartOnPortOrFree(network.ServerPort, port => TryStartGameServer(host, port), portFixed);
        if (busy != null)
        {
            if (failed != null)
            {
                Log.Error($"The local game server could not start: {failed}");
                host.Dispose();
                return null;
            }
            Log.Warning($"{busy} The local game server took free port {host.EndPoint!.Port} instead, and the client connects there.");
        }
        // Port 0 in the settings asks for any free port: the client connects to the one taken.
        network.ServerPort = host.EndPoint!.Port;
        Log.Info($"Local game server on {host.EndPoint}");
        host.SiloStarted.ContinueWith(started => Log.Error($"The local game server could not start: {started.Exception!.InnerException!.Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return host;
    }

    // Starts on the port, else (unless the port is fixed) on any free one: what made the port busy (null
    // when it was not) and what stopped the free one too (null when it started).
    private static (string? Busy, string? Failed) StartOnPortOrFree(int port, Func<int, string?> start, bool fixedPort)
    {
        string? busy = start(port);
        return busy == null ? (null, null) : (busy, port == 0 || fixedPort ? busy : start(0));
    }

    // Null when started, else what went wrong.
    private static string? TryStartGameServer(GameServerHost host, int port)
    {
        try
        {
            // The silo starts beside the client's own start; the client's first requests wait for it.
            host.Listen(port);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            return e.Message;
        }
    }

    // The server judges battles by the tables it publishes, the ones the client updates to; the packaged
    // tables serve only when nothing is published.
    internal static string TablesFolderFor(string serverFolder) =>
        Directory.Exists(Path.Combine(serverFolder, "Tables")) ? serverFolder.TrimEnd('/') + "/" : Application.StreamingAssetsPath + "/";

    // The players the local server keeps live beside the published folder ("out/server-data" after ./run.sh), so a
    // rebuild of the content keeps them.
    internal static string DataFolderFor(string serverFolder) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(serverFolder).TrimEnd('/')) ?? serverFolder, "server-data");

    // Without a published folder the game still runs: the update finds no server and goes on with what it has.
    private static ResServerHost? StartResServer(string folder, int port, bool fixedPort)
    {
        if (!Directory.Exists(folder))
        {
            Log.Warning($"No published resources at {folder}: the local resource server is not started.");
            return null;
        }
        var server = new ResServerHost(Log.Info);
        var (busy, failed) = StartOnPortOrFree(port, free => TryStartResServer(server, folder, free), fixedPort);
        if (busy != null)
        {
            if (failed != null)
            {
                Log.Error(failed);
                server.Dispose();
                return null;
            }
            Log.Warning($"{busy.TrimEnd('.')}. The local resource server took free port {server.Port} instead, and the client updates from there.");
        }
        Log.Info($"Local resource server on {server.BaseUrl} serving {folder}");
        return server;
    }

    // Null when started, else what went wrong.
    private static string? TryStartResServer(ResServerHost server, string folder, int port)
    {
        try
        {
            server.Start(folder, port);
            return null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    public void Dispose()
    {
        resServer?.Dispose();
        gameServer.Dispose();
        ExtractManager.Release(playersFolder);
    }
}
