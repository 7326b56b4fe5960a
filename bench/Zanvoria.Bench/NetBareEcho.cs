using System.Net;
using LiteNetLib;

namespace Zanvoria.Bench;

/// <summary>
/// The yardstick: a bare LiteNetLib echo server and client on loopback, set up like the reference server
/// (events on the library's threads) and the game client (events polled), with no framing or routing.
/// </summary>
internal sealed class NetBareEcho : IDisposable
{
    private const string Key = "bench";

    private readonly NetManager server;
    private readonly NetManager client;

    public NetBareEcho()
    {
        var serverEvents = new EventBasedNetListener();
        serverEvents.ConnectionRequestEvent += request => request.AcceptIfKey(Key);
        serverEvents.NetworkReceiveEvent += (peer, reader, _, method) =>
            peer.Send(reader.RawData, reader.UserDataOffset, reader.UserDataSize, DeliveryMethod.ReliableOrdered);
        server = new NetManager(serverEvents) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false, UpdateTime = NetBench.UpdateTimeMs };
        server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);

        var clientEvents = new EventBasedNetListener();
        clientEvents.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            Received++;
            reader.Recycle();
        };
        client = new NetManager(clientEvents) { UpdateTime = NetBench.UpdateTimeMs, AutoRecycle = false, IPv6Enabled = false };
        client.Start();
        client.Connect(new IPEndPoint(IPAddress.Loopback, server.LocalPort), Key);
        NetBench.Until(() => client.ConnectedPeersCount == 1, client.PollEvents, "the bare connection");
    }

    public long Received { get; private set; }

    public NetPeer Peer => client.FirstPeer!;

    public void Poll() => client.PollEvents();

    /// <summary>An "Echo" script message of <paramref name="payload"/> framed as the game client frames it.</summary>
    public static byte[] EchoFrame(byte[] payload)
    {
        var frame = new byte[9 + 4 + payload.Length];
        frame[0] = 1;
        frame[1] = 4;
        "Echo"u8.CopyTo(frame.AsSpan(5));
        frame[9] = (byte)payload.Length;
        return frame;
    }

    /// <summary>Sends a batch of <paramref name="frame"/> and polls until every echo is back.</summary>
    public void EchoBatch(byte[] frame, int count)
    {
        NetPeer peer = Peer;
        long target = Received + count;
        for (int i = 0; i < count; i++)
        {
            peer.Send(frame, DeliveryMethod.ReliableOrdered);
        }
        NetBench.Until(() => Received >= target, Poll, "the bare echoes");
    }

    public void Dispose()
    {
        client.Stop();
        server.Stop();
    }
}
