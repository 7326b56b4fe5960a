using LiteNetLib;

namespace Zanvoria.Client.Tests.Network;

[Collection(NetworkCollection.Name)]
public class DiscoveryTests
{
    private static byte[] Reply(params byte[] body) => new[] { RawUdp.UnconnectedMessage }.Concat(body).ToArray();

    private static string DiscoveryLine(RawUdp sender) => "[CLIENT] Received discovery response. Connecting to: 127.0.0.1:" + sender.Port;

    [Fact]
    public void ReplyOfOneStartsAConnectionCarryingTheKey()
    {
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        using var sender = new RawUdp();

        sender.SendTo(client.LocalPort, Reply(1, 0, 0, 0));
        byte[] request = sender.ReceiveProperty(RawUdp.ConnectRequest, client.Frame);

        Assert.True(client.Log.Contains(DiscoveryLine(sender)));
        byte[] key = System.Text.Encoding.UTF8.GetBytes(TestClient.Key);
        byte[] keyData = BitConverter.GetBytes(key.Length).Concat(key).ToArray();
        Assert.True(request.AsSpan().EndsWith(keyData), "the connection request ends with the key as count and UTF-8 bytes");
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0 })]
    [InlineData(new byte[] { 2, 0, 0, 0 })]
    [InlineData(new byte[] { 1 })]
    [InlineData(new byte[0])]
    public void AnyOtherReplyOnlyWritesTheLine(byte[] body)
    {
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        using var sender = new RawUdp();

        sender.SendTo(client.LocalPort, Reply(body));
        Poll.Until(() => client.Log.Contains(DiscoveryLine(sender)), client.Frame, "the discovery line");

        Assert.Null(client.Manager.mClient!.FirstPeer);
        Assert.Empty(client.Log.Errors);
    }

    [Fact]
    public void ReplyOfOneWhileConnectedStartsNothing()
    {
        using var pair = new ConnectedPair();
        using var sender = new RawUdp();

        sender.SendTo(pair.Client.LocalPort, Reply(1, 0, 0, 0));
        Poll.Until(() => pair.Client.Log.Contains(DiscoveryLine(sender)), pair.Pump, "the discovery line");

        Assert.Equal(1, pair.Client.Manager.mClient!.GetPeersCount(ConnectionState.Any));
    }
}
