using System.Buffers.Binary;
using System.Net;
using LiteNetLib;

namespace Zanvoria.Client.Tests.Network;

/// <summary>
/// A bare game-server stand-in on 127.0.0.1 that the test drives: it records the user data of every
/// message it receives and sends whatever bytes the test gives it, well-formed or not.
/// Its events are delivered only when the test pumps it.
/// </summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager server;

    public ScriptedServer(Func<ConnectionRequest, bool>? accept = null)
    {
        listener.ConnectionRequestEvent += request =>
        {
            ConnectionData.Add(request.Data.GetRemainingBytes());
            if (accept == null || accept(request))
            {
                request.Accept();
            }
            else
            {
                request.Reject();
            }
        };
        listener.PeerConnectedEvent += peer => Peer = peer;
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            Received.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        server = new NetManager(listener) { IPv6Enabled = false, AutoRecycle = false };
        if (!server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
        {
            throw new InvalidOperationException("test server could not bind 127.0.0.1");
        }
    }

    public int Port => server.LocalPort;

    public NetPeer? Peer { get; private set; }

    public int ConnectedCount => server.ConnectedPeersCount;

    /// <summary>The connection data of every request, in arrival order.</summary>
    public List<byte[]> ConnectionData { get; } = new();

    /// <summary>The user data of every message received, in arrival order.</summary>
    public List<byte[]> Received { get; } = new();

    public void Pump() => server.PollEvents();

    public void Send(byte[] userData, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        (Peer ?? throw new InvalidOperationException("no client connected")).Send(userData, method);
    }

    public void DisconnectClient()
    {
        Peer?.Disconnect();
    }

    public void Dispose() => server.Stop();

    /// <summary>A frame in the client's wire format, written byte by byte independently of the client's code.</summary>
    public static byte[] Frame(byte protocol, string name, byte[] payload)
    {
        byte[] nameBytes = System.Text.Encoding.UTF8.GetBytes(name);
        var frame = new byte[9 + nameBytes.Length + payload.Length];
        frame[0] = protocol;
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(1), nameBytes.Length);
        nameBytes.CopyTo(frame, 5);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(5 + nameBytes.Length), payload.Length);
        payload.CopyTo(frame, 9 + nameBytes.Length);
        return frame;
    }
}
