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
        server = new NetManager(serverEvents) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false };
        server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);

        var clientEvents = new EventBasedNetListener();
        clientEvents.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            Received++;
            reader.Recycle();
        };
        client = new NetManager(clientEvents) { UpdateTime = 15, AutoRecycle = false, IPv6Enabled = false };
        client.Start();
        client.Connect(new IPEndPoint(IPAddress.Loopback, server.LocalPort), Key);
        NetBench.Until(() => client.ConnectedPeersCount == 1, client.PollEvents, "the bare connection");
    }

    public long Received { get; private set; }

    public NetPeer Peer => client.FirstPeer!;

    public void Poll() => client.PollEvents();

    public void Dispose()
    {
        client.Stop();
        server.Stop();
    }
}
