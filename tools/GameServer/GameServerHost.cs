using System.Net;
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using ZanClient.Network;
using Zanvoria.GameServer.Gateway;
using Zanvoria.GameServer.Grains;
using Zanvoria.GameServer.Operations;

namespace Zanvoria.GameServer;

/// <summary>
/// A game server process: the gateway on 127.0.0.1 that speaks the client's reliable UDP (connection key,
/// discovery reply, framed script messages) and the Orleans silo whose grains keep the players. The network
/// library raises its events on its own threads; each connection's messages are handled in order off them.
/// </summary>
public sealed partial class GameServerHost : IDisposable
{
    private const int DiscoveryReply = 1;

    private readonly GameServerSettings settings;
    private readonly byte[] key;
    private readonly NetManager server;
    private readonly FragmentGuard guard;
    private readonly ILoggerProvider logs;
    private readonly ILogger log;
    private readonly RefusalCounter refusals;
    private readonly LoginThrottle throttle;
    private readonly CountdownEvent inFlight = new(1);
    private IHost? silo;
    private IGrainFactory? grains;
    // Done when the silo is up; faulted when it could not start. Requests that need the grains wait for it.
    private Task siloStarted = Task.CompletedTask;
    private StatusEndpoint? status;
    private int lastSession;
    private long lastConnection;
    private volatile bool draining;

    /// <param name="output">Where log lines go (standard output when null); written from many threads, so it must be thread-safe.</param>
    public GameServerHost(GameServerSettings settings, TextWriter? output = null)
    {
        this.settings = settings;
        key = Encoding.UTF8.GetBytes(settings.ConnectionKey);
        Output = output ?? Console.Out;
        logs = new LineLoggerProvider(Output);
        log = logs.CreateLogger("Zanvoria.GameServer");
        refusals = new RefusalCounter(line => log.LogInformation("{Line}", line), TimeSpan.FromSeconds(1));
        throttle = new LoginThrottle(settings.MaxLoginFailuresPerAddress, TimeSpan.FromMinutes(1));
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
        listener.NetworkErrorEvent += (endPoint, error) => Write($"Network error from {endPoint}: {error}");
        guard = new FragmentGuard(settings.MaxMessageSize, settings.MaxFragmentBytesInFlight, settings.DisconnectTimeoutMs, OnOverLimit);
        server = new NetManager(listener, guard)
        {
            UnconnectedMessagesEnabled = true,
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            UpdateTime = settings.UpdateTimeMs,
        };
    }

    /// <summary>Where the server's log lines go.</summary>
    public TextWriter Output { get; }

    /// <summary>The bound loopback endpoint; null until started.</summary>
    public IPEndPoint? EndPoint { get; private set; }

    /// <summary>Fragment bytes of unfinished client messages the server holds now.</summary>
    public long FragmentBytesInFlight => guard.BytesInFlight;

    /// <summary>How many clients are connected now.</summary>
    public int ConnectedCount => server.ConnectedPeersCount;

    /// <summary>Counters of this process.</summary>
    public ServerMetrics Metrics { get; } = new();

    /// <summary>Refused traffic by kind.</summary>
    public RefusalCounter Refusals => refusals;

    /// <summary>The status endpoint's address; null when there is none.</summary>
    public string? StatusUrl => status?.BaseUrl;

    /// <summary>
    /// Starts the silo (the first time) and binds 127.0.0.1:<paramref name="port"/> (0 picks a free port).
    /// </summary>
    /// <exception cref="InvalidOperationException">The port cannot be bound or the silo cannot start.</exception>
    public IPEndPoint Start(int port)
    {
        StartSilo();
        return Bind(port);
    }

    /// <summary>
    /// Binds 127.0.0.1:<paramref name="port"/> (0 picks a free port) at once and starts the silo (the first time)
    /// beside it: clients connect straight away, and their requests are answered once the silo is up.
    /// <see cref="SiloStarted"/> says when it is, or why it could not start; then the gateway stops.
    /// </summary>
    /// <exception cref="InvalidOperationException">The port cannot be bound.</exception>
    public IPEndPoint Listen(int port)
    {
        IPEndPoint endPoint = Bind(port);
        if (silo == null && siloStarted.IsCompleted)
        {
            siloStarted = Task.Factory.StartNew(StartSiloOrStopGateway, CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        return endPoint;
    }

    /// <summary>Done when the silo is up; faulted, with what stopped it, when it could not start.</summary>
    public Task SiloStarted => siloStarted;

    private void StartSiloOrStopGateway()
    {
        try
        {
            StartSilo();
        }
        catch (Exception)
        {
            // Clients that cannot be answered are better told there is no server than kept waiting.
            draining = true;
            server.Stop();
            throw;
        }
    }

    private IPEndPoint Bind(int port)
    {
        if (!server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port))
        {
            throw new InvalidOperationException($"Game server could not bind 127.0.0.1:{port}; is another server using that port?");
        }
        EndPoint = new IPEndPoint(IPAddress.Loopback, server.LocalPort);
        Write($"Listening on {EndPoint}");
        if (settings.HttpPort is { } httpPort && status == null)
        {
            status = StatusEndpoint.Start(httpPort, this);
            Write($"Status on {status.BaseUrl}health and {status.BaseUrl}metrics");
        }
        return EndPoint;
    }

    /// <summary>
    /// Stops accepting clients, lets the requests in flight finish (state is written by each of them), disconnects
    /// every client and stops the silo.
    /// </summary>
    public void Stop()
    {
        draining = true;
        try
        {
            // A silo still starting is let finish, so it is stopped below rather than left running.
            siloStarted.GetAwaiter().GetResult();
        }
        catch (Exception) when (siloStarted.IsFaulted)
        {
            // Already reported through SiloStarted.
        }
        siloStarted = Task.CompletedTask;
        if (server.IsRunning)
        {
            if (inFlight.CurrentCount > 0 && inFlight.Signal() == false && !inFlight.Wait(settings.DrainTimeout))
            {
                Write($"Stopping with {inFlight.CurrentCount} requests still in flight");
            }
            server.Stop();
            Write("Stopped");
        }
        EndPoint = null;
        status?.Dispose();
        status = null;
        if (silo != null)
        {
            try
            {
                silo.StopAsync().GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                Write("The silo did not stop cleanly: " + e.Message);
            }
            silo.Dispose();
            silo = null;
            grains = null;
        }
        refusals.Flush();
    }

    public void Dispose()
    {
        Stop();
        refusals.Dispose();
    }

    private void StartSilo()
    {
        if (silo != null)
        {
            return;
        }
        // The tables and the application's dependency list (which Orleans reads to find its code) are read on
        // other threads while this one builds and starts the silo: each is a good part of the start.
        Task<BattleRules> rules = Task.Run(() => RulesLoader.Load(settings, Write));
        _ = Task.Run(() => Microsoft.Extensions.DependencyModel.DependencyContext.Default);
        if (settings.ClusterConnection is { } connection)
        {
            ClusterDatabase.EnsureTables(connection, Write);
        }
        IHost host;
        for (int attempt = 1; ; attempt++)
        {
            host = GameSilo.Build(settings, rules, logs);
            try
            {
                // A failure to read the tables (other than a missing or broken file, which means no battles) stops the start.
                rules.GetAwaiter().GetResult();
                host.StartAsync().GetAwaiter().GetResult();
                break;
            }
            catch (Exception e) when (settings.SiloPort == 0 && attempt < 3 && IsPortTaken(e))
            {
                // The silo's ports were free when they were picked; something took one before the silo bound it.
                host.Dispose();
                Write("The silo's port was taken before it could bind it; trying other ports");
            }
            catch (Exception e)
            {
                host.Dispose();
                throw new InvalidOperationException("The game server's silo could not start: " + e.Message, e);
            }
        }
        silo = host;
        grains = host.Services.GetRequiredService<IGrainFactory>();
        WarmUp();
        Write(settings.ClusterConnection != null ? "Silo joined the cluster; players kept in its PostgreSQL database"
            : GameSilo.DatabaseFile(settings) is { } file ? $"Players kept in {file}"
            : "Players kept in memory only: they are gone when the server stops");
    }

    private static bool IsPortTaken(Exception? e) => e switch
    {
        null => false,
        System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse } => true,
        AggregateException all => all.InnerExceptions.Any(IsPortTaken),
        _ => IsPortTaken(e.InnerException),
    };

    // The first grain call of a process places, activates and reads a grain through code that is not compiled yet;
    // done here, on a name no player can have, the first player's login does not wait for it.
    private void WarmUp()
    {
        try
        {
            grains!.GetGrain<IPlayerGrain>("\u0001warm-up").Profile().WaitAsync(settings.DrainTimeout).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is TimeoutException or OrleansException)
        {
            Write("The silo's first call failed: " + e.Message);
        }
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (draining)
        {
            request.Reject();
            return;
        }
        if (HasKey(request.Data))
        {
            request.Accept();
            return;
        }
        refusals.Count(RefusalKind.WrongKey, request.RemoteEndPoint, e => $"from {e}");
        request.Reject();
    }

    /// <summary>Whether the connection data is exactly the key, in the count-and-UTF-8 form.</summary>
    private bool HasKey(NetDataReader data)
    {
        if (!data.TryGetInt(out int count) || count != key.Length || count != data.AvailableBytes)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(data.RawData.AsSpan(data.Position, count), key);
    }

    private void OnConnected(NetPeer peer)
    {
        peer.Tag = new ClientSession(peer, Interlocked.Increment(ref lastConnection));
        Write($"Peer {peer.Id} connected from {peer}");
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        guard.Forget(peer);
        if (peer.Tag is ClientSession session)
        {
            session.Closed = true;
            if (session.Account != null)
            {
                Metrics.PlayerLeft();
            }
        }
        Write($"Peer {peer.Id} disconnected: {info.Reason}");
    }

    private void OnUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (type != UnconnectedMessageType.BasicMessage)
        {
            return;
        }
        var reply = new NetDataWriter();
        reply.Put(DiscoveryReply);
        server.SendUnconnectedMessage(reply, remote);
    }

    /// <summary>
    /// A client over a fragment cap: it is disconnected, which frees what the library holds for it. Reported on the
    /// library's receive thread, so the disconnect runs off it; only a connected client's is logged, a stranger's
    /// (garbage that looks like fragments) is only counted.
    /// </summary>
    private void OnOverLimit(IPEndPoint endPoint, string reason)
    {
        refusals.Count(RefusalKind.OverLimit, endPoint, e => e.ToString());
        var target = new IPEndPoint(endPoint.Address, endPoint.Port);
        // Connections are raised on the receive thread too, so every one made after this datagram counts higher: a
        // client that connected from the same address and port since (a new owner of the port) is left alone.
        long offender = Interlocked.Read(ref lastConnection);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            var peers = new List<NetPeer>();
            server.GetPeers(peers, ConnectionState.Any);
            foreach (NetPeer peer in peers)
            {
                if (peer.Address.Equals(target.Address) && peer.Port == target.Port
                    && peer.Tag is ClientSession session && session.Connection <= offender)
                {
                    Write($"Disconnecting {target}: {reason}");
                    server.DisconnectPeer(peer);
                }
            }
        });
    }

    private void Write(string line) => log.LogInformation("{Line}", line);
}
