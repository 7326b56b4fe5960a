/*
 * Sends raw connection-less datagrams to the client's socket and checks which of them make it
 * connect. Only the body 1, 0, 0, 0, received while the client has no connection, starts one, and
 * it goes to the address the datagram came from. The others raise DroppedUnconnectedCount, which
 * the tests wait on before they assert that nothing happened.
 */
using LiteNetLib;

namespace Zanvoria.Client.Tests.Network;

[Collection(NetworkCollection.Name)]
public class DiscoveryTests
{
    /// <summary>
    /// Puts the library's property byte before the body, so Reply(1, 0, 0, 0) is five bytes long.
    /// </summary>
    private static byte[] Reply(params byte[] body) => new[] { RawUdp.UnconnectedMessage }.Concat(body).ToArray();

    private static string DiscoveryLine(RawUdp sender) => "[CLIENT] Received discovery response. Connecting to: 127.0.0.1:" + sender.Port;

    [Fact]
    public void ReplyOfOneStartsAConnectionCarryingTheKey()
    {
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        using var sender = new RawUdp();

        sender.SendTo(client.LocalPort, Reply(1, 0, 0, 0));
        // The raw socket stands in for the server: the connect request has to arrive at the same
        // port that sent the reply.
        byte[] request = sender.ReceiveProperty(RawUdp.ConnectRequest, client.Frame);

        Assert.True(client.Log.Contains(DiscoveryLine(sender)));
        byte[] key = System.Text.Encoding.UTF8.GetBytes(TestClient.Key);
        // The key travels as a four-byte count followed by its UTF-8 bytes. Only the end of the
        // request is compared, because the library's own fields come first.
        byte[] keyData = BitConverter.GetBytes(key.Length).Concat(key).ToArray();
        Assert.True(request.AsSpan().EndsWith(keyData), "the connection request ends with the key as count and UTF-8 bytes");
    }

    /// <summary>
    /// Two wrong values, a body cut short after its 1, and no body at all.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0 })]
    [InlineData(new byte[] { 2, 0, 0, 0 })]
    [InlineData(new byte[] { 1 })]
    [InlineData(new byte[0])]
    public void AnyOtherReplyIsDroppedAndCounted(byte[] body)
    {
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        using var sender = new RawUdp();

        sender.SendTo(client.LocalPort, Reply(body));
        Poll.Until(() => client.Manager.Listener!.DroppedUnconnectedCount == 1, client.Frame, "the dropped datagram");

        Assert.False(client.Log.Contains(DiscoveryLine(sender)));
        // No peer exists in any state, so no connection attempt was begun.
        Assert.Null(client.Manager.mClient!.FirstPeer);
        Assert.Empty(client.Log.Errors);
    }

    [Fact]
    public void AFloodOfUnaskedDatagramsWritesOneSummaryLine()
    {
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        using var sender = new RawUdp();
        const int flood = 500;

        for (int i = 0; i < flood; i++)
        {
            sender.SendTo(client.LocalPort, Reply(0, 0, 0, 0));
        }
        // UDP on loopback may lose some under a burst; what arrives is counted, and the log stays at one line.
        Poll.Until(() => client.Manager.Listener!.DroppedUnconnectedCount >= flood / 2, client.Frame, "the flood to arrive");
        // Lets stragglers arrive after the half-way mark, so a second summary line would have its
        // chance to appear.
        for (int i = 0; i < 20; i++)
        {
            client.Frame();
            Thread.Sleep(1);
        }

        Assert.Equal(1, client.Log.Lines.Count(l => l.Text.Contains("connection-less datagram", StringComparison.Ordinal)));
        Assert.DoesNotContain(client.Log.Lines, l => l.Text.Contains("discovery response", StringComparison.Ordinal));
    }

    [Fact]
    public void ReplyOfOneWhileConnectedStartsNothing()
    {
        using var pair = new ConnectedPair();
        using var sender = new RawUdp();

        sender.SendTo(pair.Client.LocalPort, Reply(1, 0, 0, 0));
        Poll.Until(() => pair.Client.Manager.Listener!.DroppedUnconnectedCount == 1, pair.Pump, "the dropped reply");

        Assert.False(pair.Client.Log.Contains(DiscoveryLine(sender)));
        // ConnectionState.Any also counts peers that are still connecting, so a second attempt
        // would show up here before it succeeded.
        Assert.Equal(1, pair.Client.Manager.mClient!.GetPeersCount(ConnectionState.Any));
    }
}
