using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib.Layers;
using Zanvoria.GameServer.Operations;

namespace Zanvoria.GameServer.Tests;

public class FragmentCapTests
{
    // Small caps: a reliable channel keeps at most 64 datagrams of a few hundred bytes unacknowledged, so a
    // hoarder can have only about 30 KB on the way at once, and the cap on bytes in flight must sit well below that.
    private const int MaxMessageSize = 16 * 1024;
    private const int MaxInFlight = 16 * 1024;

    /// <summary>Sends every fragment of a message but its last, so the receiver holds the rest for ever.</summary>
    private sealed class WithholdLastFragment : PacketLayerBase
    {
        public WithholdLastFragment()
            : base(0)
        {
        }

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            bool fragment = length >= 10 && (data[offset] & 0x1F) == 1 && (data[offset] & 0x80) != 0;
            if (fragment && BitConverter.ToUInt16(data, offset + 6) == BitConverter.ToUInt16(data, offset + 8) - 1)
            {
                length = 0;
            }
        }
    }

    private static ServerFixture CappedServer() => new(configure: s =>
    {
        s.MaxMessageSize = MaxMessageSize;
        s.MaxFragmentBytesInFlight = MaxInFlight;
        // Fragments a dropped client still had on the way start a fresh record, freed once it has been idle this long.
        s.DisconnectTimeoutMs = 3000;
    });

    private static WireFrame Echo(int size) =>
        new(WireFrame.ScriptProtocol, ScriptMessages.Echo, Enumerable.Range(0, size).Select(i => (byte)i).ToArray());

    private static void Until(Func<bool> condition, string what, params BareClient[] pumped)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < BareClient.Deadline, "Timed out waiting for " + what);
            foreach (BareClient client in pumped)
            {
                client.Poll();
            }
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData("hoarding", 12 * 1024, 8)]
    [InlineData("oversized", MaxMessageSize * 2, 1)]
    public void AClientOverACapIsDisconnectedItsFragmentsFreedAndAnHonestOneIsStillServed(string habit, int size, int messages)
    {
        using var server = CappedServer();
        using var honest = new BareClient();
        using var hostile = new BareClient(habit == "hoarding" ? new WithholdLastFragment() : null);
        honest.ConnectAndWait(server.Host);
        hostile.ConnectAndWait(server.Host);

        for (int i = 0; i < messages; i++)
        {
            hostile.Send(Echo(size));
        }
        Until(() => server.Host.ConnectedCount == 1, "the server to drop the hostile client", hostile, honest);

        Assert.Contains("Disconnecting 127.0.0.1:", server.Output);
        // The peer count drops as the disconnect starts; its held fragments go when the library reports it gone, and
        // any that were still on the way when the record goes idle.
        Until(() => server.Host.FragmentBytesInFlight == 0, "the hostile client's fragments to be freed", hostile, honest);
        // A large message under the caps still goes through for a client that finishes what it sends.
        honest.Send(Echo(MaxMessageSize - 1024));
        Assert.Equal(MaxMessageSize - 1024, honest.ReceiveFrame().Payload.Length);
        // The honest message leaves nothing held, though its parts may come again when an acknowledgement is late; the
        // dropped client may still have been resending when the count first read zero, and that record goes when idle.
        Until(() => server.Host.FragmentBytesInFlight == 0, "the honest message's fragments to be freed", hostile, honest);
    }

    // A sender that never connected, cut off for announcing an oversized message, leaves its port to the system; a
    // real client given that port later must still be able to connect.
    [Theory]
    [InlineData("a lone oversized announcement", 1)]
    [InlineData("a flood of them", 200)]
    public void APortOnceUsedByACutOffStrangerCanConnectLater(string name, int datagrams)
    {
        // The record of an idle sender is kept for the connection's time-out, far longer than a connection attempt.
        using var server = new ServerFixture(configure: s => s.MaxMessageSize = MaxMessageSize);
        // Another program may take the freed port first; then a new stranger's is tried.
        BareClient? client = null;
        for (int attempt = 0; client == null; attempt++)
        {
            int port = CutOffStranger(server, datagrams, name);
            try
            {
                client = new BareClient(port: port);
            }
            catch (InvalidOperationException) when (attempt < 4)
            {
            }
        }
        using (client)
        {
            client.ConnectAndWait(server.Host);
            client.Send(Echo(100));
            Assert.Equal(100, client.ReceiveFrame().Payload.Length);
        }
    }

    /// <summary>Sends oversized announcements from a fresh socket until the server cuts it off; gives the port it had.</summary>
    private static int CutOffStranger(ServerFixture server, int datagrams, string name)
    {
        long refusedBefore = server.Host.Refusals.Total(RefusalKind.OverLimit);
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var oversized = new byte[400];
        oversized[0] = 0x80 | 1;
        BinaryPrimitives.WriteUInt16LittleEndian(oversized.AsSpan(8), 60000);
        for (int i = 0; i < datagrams; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(oversized.AsSpan(4), (ushort)i);
            stranger.Send(oversized, oversized.Length, server.Host.EndPoint!);
        }
        var clock = Stopwatch.StartNew();
        while (server.Host.Refusals.Total(RefusalKind.OverLimit) == refusedBefore)
        {
            Assert.True(clock.Elapsed < BareClient.Deadline, name + ": the stranger was never refused");
            Thread.Sleep(1);
        }
        return ((IPEndPoint)stranger.Client.LocalEndPoint!).Port;
    }
}
