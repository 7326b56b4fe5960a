/*
 * Talks to a game server over LiteNetLib at the level of frames and raw bytes. Events are
 * delivered only while the test polls, through Poll or Until, so Connected, DisconnectReason and
 * Received change on the test's own thread and need no lock. A test connects first, then sends,
 * then waits for the reply with ReceiveFrame.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Zanvoria.GameServer.Tests;

/// <summary>A bare reliable-UDP client on 127.0.0.1 that the test pumps: connects with any connection data and records frames.</summary>
internal sealed class BareClient : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    private readonly NetManager client;

    /// <param name="layer">Processes the client's datagrams on their way (a hostile client's sending habits).</param>
    /// <param name="port">The client's own loopback port; 0 picks a free one.</param>
    public BareClient(LiteNetLib.Layers.PacketLayerBase? layer = null, int port = 0)
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => Connected = true;
        listener.PeerDisconnectedEvent += (_, info) => DisconnectReason = info.Reason;
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            // The bytes are taken out before Recycle hands the reader back to the library for
            // reuse.
            Received.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        client = new NetManager(listener, layer) { IPv6Enabled = false };
        if (!client.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port))
        {
            client.Stop();
            throw new InvalidOperationException($"The test client could not bind 127.0.0.1:{port}");
        }
    }

    public bool Connected { get; private set; }

    public DisconnectReason? DisconnectReason { get; private set; }

    public List<byte[]> Received { get; } = new();

    /// <summary>
    /// Writes the key as a wire string, the form in which ConnectAndWait sends it as connection
    /// data.
    /// </summary>
    public static byte[] KeyData(string key)
    {
        var writer = new NetDataWriter();
        WireFrame.PutString(writer, key);
        return writer.CopyData();
    }

    public void Connect(IPEndPoint server, byte[] connectionData) => client.Connect(server, connectionData.AsSpan());

    /// <summary>
    /// The host must already be listening, since its end point is used without a check.
    /// </summary>
    public void ConnectAndWait(GameServerHost host, string key = GameServerSettings.DefaultConnectionKey)
    {
        Connect(host.EndPoint!, KeyData(key));
        Until(() => Connected, "the connection");
    }

    /// <summary>
    /// Needs a connection, because the first peer is the server.
    /// </summary>
    public void Send(WireFrame frame)
    {
        var writer = new NetDataWriter();
        frame.WriteTo(writer);
        client.FirstPeer!.Send(writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Skips the WireFrame encoding, so a test can send bytes that form no valid frame.
    /// </summary>
    public void SendRaw(byte[] userData) => client.FirstPeer!.Send(userData, DeliveryMethod.ReliableOrdered);

    /// <summary>Waits for the next received frame and reads it.</summary>
    public WireFrame ReceiveFrame()
    {
        // Only a frame that arrives after this call counts. One already in Received is skipped, so
        // call this straight after sending, with no poll in between.
        int index = Received.Count;
        Until(() => Received.Count > index, "a reply");
        Assert.True(WireFrame.TryRead(new NetDataReader(Received[index]), out WireFrame frame, out string error), error);
        return frame;
    }

    /// <summary>Delivers the client's queued events.</summary>
    public void Poll() => client.PollEvents();

    public void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first poll, so one that already holds returns at
        // once. Otherwise it polls about every millisecond and fails the test after ten seconds,
        // naming what it waited for.
        while (!condition())
        {
            if (clock.Elapsed > Deadline)
            {
                Assert.Fail("Timed out waiting for " + what);
            }
            client.PollEvents();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => client.Stop();
}
