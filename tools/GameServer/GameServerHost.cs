using System.Net;
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using LiteNetLib.Utils;
using ZanClient.Network;

namespace Zanvoria.GameServer;

/// <summary>
/// The reference game server on 127.0.0.1: accepts connections that carry the connection key,
/// answers a discovery request with the integer 1, logs in and echoes script messages.
/// The library raises its events on its own threads, where they are answered at once.
/// </summary>
public sealed partial class GameServerHost : IDisposable
{
    private const int DiscoveryReply = 1;

    private readonly byte[] key;
    private readonly NetManager server;
    private int lastSession;
    private readonly BattleBook? battles;
    private readonly FragmentGuard guard;

    /// <param name="output">Where log lines go (standard output when null); written from the library's threads, so it must be thread-safe.</param>
    public GameServerHost(GameServerSettings settings, TextWriter? output = null)
    {
        key = Encoding.UTF8.GetBytes(settings.ConnectionKey);
        Output = output ?? Console.Out;
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += peer => Write($"Peer {peer.Id} connected from {peer}");
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            guard!.Forget(peer);
            Forget(peer.Id);
            Write($"Peer {peer.Id} disconnected: {info.Reason}");
        };
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
        listener.NetworkErrorEvent += (endPoint, error) => Write($"Network error from {endPoint}: {error}");
        battles = BattleBook.Load(settings, Write);
        guard = new FragmentGuard(settings.MaxMessageSize, settings.MaxFragmentBytesInFlight, settings.DisconnectTimeoutMs, OnOverLimit);
        server = new NetManager(listener, guard)
        {
            UnconnectedMessagesEnabled = true,
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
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

    /// <summary>Binds 127.0.0.1:<paramref name="port"/> (0 picks a free port) and starts serving.</summary>
    /// <exception cref="InvalidOperationException">The port cannot be bound.</exception>
    public IPEndPoint Start(int port)
    {
        if (!server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port))
        {
            throw new InvalidOperationException($"Game server could not bind 127.0.0.1:{port}; is another server using that port?");
        }
        EndPoint = new IPEndPoint(IPAddress.Loopback, server.LocalPort);
        Write($"Listening on {EndPoint}");
        return EndPoint;
    }

    /// <summary>Disconnects every client and closes the socket.</summary>
    public void Stop()
    {
        if (server.IsRunning)
        {
            server.Stop();
            Write("Stopped");
        }
        EndPoint = null;
    }

    public void Dispose() => Stop();

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (HasKey(request.Data))
        {
            request.Accept();
            return;
        }
        Write($"Rejected a connection from {request.RemoteEndPoint}: wrong connection key");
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
    /// library's receive thread, so the disconnect runs off it.
    /// </summary>
    private void OnOverLimit(IPEndPoint endPoint, string reason)
    {
        Write($"Disconnecting {endPoint}: {reason}");
        var target = new IPEndPoint(endPoint.Address, endPoint.Port);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            var peers = new List<NetPeer>();
            server.GetPeers(peers, ConnectionState.Any);
            foreach (NetPeer peer in peers)
            {
                if (peer.Address.Equals(target.Address) && peer.Port == target.Port)
                {
                    server.DisconnectPeer(peer);
                }
            }
        });
    }

    private void Write(string line)
    {
        Output.WriteLine("[GameServer] " + line);
    }
}
