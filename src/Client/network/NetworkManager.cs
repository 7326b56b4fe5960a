using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using ZanClient.Define;
using ZanClient.Network;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// Client side of the game-server connection: connects where the scripts ask, frames outgoing messages
/// and routes incoming ones by their protocol byte to native handlers or to Main.OnReceived.
/// Every event is delivered inside <see cref="OnUpdate"/>, on the frame thread.
/// </summary>
public partial class NetworkManager : BaseManager
{
    private const int UpdateTimeMs = 15;
    private const int DisconnectTimeoutMs = 30000;
    private const int LocalPort = 0;

    private static readonly Dictionary<byte, BaseDispatcher> mDispatchers = new();

    private ConnectParam connParams;

    /// <summary>The peer the pending connection callback waits for (null before the library made one).</summary>
    private NetPeer? connectingPeer;

    /// <summary>Where the end of an established connection goes: Main.OnDisconnected(reason); tests observe it by replacing it.</summary>
    internal static Action<string> LostReceiver = CallMainOnDisconnected;

    /// <summary>A connection that failed before reaching the library; reported in the next poll, like the library's own.</summary>
    private string? deferredFailure;

    private NetworkSettings? settings;

    // Peers the fragment guard found over a cap, on the library's thread; disconnected in the next poll.
    private readonly ConcurrentQueue<(IPEndPoint EndPoint, string Reason)> overLimitPeers = new();
    private readonly List<LiteNetPeer> peerScratch = new();

    /// <summary>The fragment caps on what the game server sends; set by <see cref="Initialize"/>.</summary>
    internal FragmentGuard? Guard { get; private set; }

    /// <summary>The listener of the reliable-UDP client; set by <see cref="Initialize"/>.</summary>
    internal ClientListener? Listener { get; private set; }

    /// <summary>The reliable-UDP client; set by <see cref="Initialize"/>.</summary>
    public NetManager? mClient { get; private set; }

    /// <summary>Where the connection key is read from: the process-wide settings as they are now, unless a test gives its own.</summary>
    internal NetworkSettings Settings
    {
        get => settings ?? NetworkSettings.Current;
        set => settings = value;
    }

    public override void Initialize()
    {
        InitHandler();
        var listener = new ClientListener(this);
        Listener = listener;
        Guard = new FragmentGuard(Settings.MaxMessageSize, Settings.MaxFragmentBytesInFlight, DisconnectTimeoutMs,
            (endPoint, reason) => overLimitPeers.Enqueue((endPoint, reason)));
        mClient = new NetManager(listener, Guard)
        {
            UnconnectedMessagesEnabled = true,
            UpdateTime = UpdateTimeMs,
            DisconnectTimeout = DisconnectTimeoutMs,
            // Events wait in the library's queue until the frame thread polls for them.
            UnsyncedEvents = false,
            AutoRecycle = false,
        };
        if (!mClient.Start(LocalPort))
        {
            Log.Error("Client start failed");
        }
    }

    /// <summary>Delivers every queued network event now; the listener's handlers run inside this call.</summary>
    public override void OnUpdate(float deltaTime)
    {
        DisconnectOverLimitPeers();
        mClient?.PollEvents();
        if (deferredFailure != null)
        {
            ReportDeferredFailure();
        }
    }

    // On its own, so the closure is made only when there is a failure to report, not on every poll.
    private void ReportDeferredFailure()
    {
        string reason = deferredFailure!;
        deferredFailure = null;
        ClientListener.Deliver(() => OnConnected(null, reason), "connection callback");
    }

    /// <summary>
    /// Starts a connection to <paramref name="addr"/>:<paramref name="port"/> carrying the connection key.
    /// <paramref name="connectOK"/> is called once, with <paramref name="luaClass"/>, when the connection is
    /// made or fails. A second call before that replaces the pending callback.
    /// </summary>
    public void Connect(string addr, int port, LuaTable? luaClass, LuaFunction? connectOK)
    {
        connParams = new ConnectParam(luaClass, connectOK);
        deferredFailure = null;
        Log.Warning("Connect Server Address:" + addr + " Port:" + port);
        if (mClient == null || !mClient.IsRunning)
        {
            Log.Error("Connect to " + addr + ":" + port + " failed: the network client is not running");
            deferredFailure = nameof(DisconnectReason.ConnectionFailed);
            return;
        }
        try
        {
            connectingPeer = mClient.Connect(addr, port, WireText.ConnectionData(Settings.ConnectionKey));
        }
        catch (Exception e) when (e is ArgumentException or SocketException)
        {
            Log.Error("Connect to " + addr + ":" + port + " failed: " + e.Message);
            deferredFailure = nameof(DisconnectReason.UnknownHost);
        }
    }

    /// <summary>
    /// Runs the pending connection callback with the stored table and <paramref name="disReason"/>
    /// (null when connected), then releases and clears both. Nothing pending, nothing done.
    /// </summary>
    public void OnConnected(NetPeer? peer, string? disReason)
    {
        ConnectParam pending = connParams;
        bool forPending = peer == null || connectingPeer == null || ReferenceEquals(peer, connectingPeer);
        if (pending.callFunc == null || !forPending)
        {
            if (peer != null && disReason != null)
            {
                OnConnectionLost(disReason);
            }
            return;
        }
        // Cleared before the call: a script error must not leave the callback to fire a second time.
        connParams = default;
        connectingPeer = null;
        try
        {
            pending.callFunc.Call(pending.luaClass, disReason);
        }
        finally
        {
            pending.luaClass?.Dispose();
            pending.callFunc.Dispose();
        }
    }

    /// <summary>An established connection ended: the scripts hear of it, unless they ended it themselves.</summary>
    private static void OnConnectionLost(string reason)
    {
        if (reason == nameof(DisconnectReason.DisconnectPeerCalled))
        {
            return;
        }
        LostReceiver(reason);
    }

    private static void CallMainOnDisconnected(string reason)
    {
        LuaState? state = ManagementCenter.GetManager<LuaManager>()?.State;
        // Main.OnDisconnected is optional: a game that does not define it learns of the loss by its requests' time-outs.
        state?.CallTableFunction<string, object?>("Main", "OnDisconnected", reason, null);
    }

    /// <summary>True while a connection to a game server is established.</summary>
    public bool IsConnected() => mClient?.FirstPeer is { ConnectionState: ConnectionState.Connected };

    /// <summary>
    /// Ends every connection and connection attempt at once, without a callback: the scripts do this before they
    /// connect elsewhere. A pending connection callback is dropped.
    /// </summary>
    public void Disconnect()
    {
        ConnectParam pending = connParams;
        connParams = default;
        connectingPeer = null;
        deferredFailure = null;
        pending.luaClass?.Dispose();
        pending.callFunc?.Dispose();
        mClient?.DisconnectAll();
    }

    private void DisconnectOverLimitPeers()
    {
        while (overLimitPeers.TryDequeue(out var over))
        {
            Log.Error("[CLIENT] Dropping the connection to " + over.EndPoint + ": " + over.Reason);
            if (mClient == null)
            {
                continue;
            }
            mClient.GetPeers(peerScratch, ConnectionState.Any);
            foreach (LiteNetPeer peer in peerScratch)
            {
                if (peer.Address.Equals(over.EndPoint.Address) && peer.Port == over.EndPoint.Port)
                {
                    mClient.DisconnectPeer(peer);
                }
            }
            peerScratch.Clear();
        }
    }

    /// <summary>The connection to <paramref name="peer"/> has ended: its fragment record goes, so it may connect again.</summary>
    internal void ForgetPeer(IPEndPoint? peer)
    {
        // A connection that never resolved its host comes without a peer and has no record.
        if (peer?.Address != null)
        {
            Guard?.Forget(peer);
        }
    }

    /// <summary>Connects to the endpoint of a discovery reply, with the connection key.</summary>
    internal void ConnectDiscovered(IPEndPoint endPoint)
    {
        // The library may hand the same endpoint object to later events, so the connection gets its own.
        mClient?.Connect(new IPEndPoint(endPoint.Address, endPoint.Port), WireText.ConnectionData(Settings.ConnectionKey));
    }

    private void InitHandler()
    {
        // Assigned rather than added: the table is shared by every instance and filled once per process.
        mDispatchers[(byte)ProtoType.CSProtoMsg] = new CSMsgDispatcher();
        mDispatchers[(byte)ProtoType.LuaProtoMsg] = new LuaMsgDispatcher();
    }

    /// <summary>The dispatcher of a protocol byte, for tests that look inside the routing.</summary>
    internal static BaseDispatcher? DispatcherOf(ProtoType protocol) =>
        mDispatchers.TryGetValue((byte)protocol, out BaseDispatcher? dispatcher) ? dispatcher : null;
}
