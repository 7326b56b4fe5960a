/*
 * Pins the bytes the client puts on the wire. A frame is a protocol byte, a four-byte
 * little-endian name count, the name in UTF-8, a four-byte payload count and the payload. Script
 * messages use protocol 1 and protobuf messages protocol 0. The tests send through the client's
 * manager and compare what the scripted server received, including the data of the connection
 * request.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace Zanvoria.Client.Tests.Network;

[Collection(NetworkCollection.Name)]
public class FramingTests
{
    /// <summary>
    /// An empty name is still framed, with a count of zero, which gives 10 bytes for a payload of
    /// one. The two characters of the last name are counted as 6.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> ScriptFrames => new()
    {
        {
            "Login", new byte[] { 0xA1, 0xB2, 0xC3 },
            new byte[] { 0x01, 0x05, 0x00, 0x00, 0x00, (byte)'L', (byte)'o', (byte)'g', (byte)'i', (byte)'n', 0x03, 0x00, 0x00, 0x00, 0xA1, 0xB2, 0xC3 }
        },
        {
            "", new byte[] { 0x07 },
            new byte[] { 0x01, 0x00, 0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0x07 }
        },
        {
            // Counts are UTF-8 bytes, not characters.
            "登录", new byte[] { 0x09 },
            new byte[] { 0x01, 0x06, 0x00, 0x00, 0x00, 0xE7, 0x99, 0xBB, 0xE5, 0xBD, 0x95, 0x01, 0x00, 0x00, 0x00, 0x09 }
        },
    };

    [Theory]
    [MemberData(nameof(ScriptFrames))]
    public void ScriptMessageIsFramedByteForByte(string name, byte[] payload, byte[] expected)
    {
        using var pair = new ConnectedPair();

        pair.Client.Manager.SendData(name, payload);

        Poll.Until(() => pair.Server.Received.Count == 1, pair.Pump, "the framed message");
        Assert.Equal(expected, pair.Server.Received[0]);
    }

    [Fact]
    public void LoginFrameIsSeventeenBytes()
    {
        using var pair = new ConnectedPair();

        pair.Client.Manager.SendData("Login", new byte[] { 1, 2, 3 });

        Poll.Until(() => pair.Server.Received.Count == 1, pair.Pump, "the login message");
        // One protocol byte, 4 for the name count, 5 for the name, 4 for the payload count and 3
        // for the payload.
        Assert.Equal(17, pair.Server.Received[0].Length);
    }

    [Fact]
    public void NativeMessageGoesWithProtocolZeroAndItsProtobufEncoding()
    {
        using var pair = new ConnectedPair();
        var message = new StringValue { Value = "hello" };

        pair.Client.Manager.SendData("Default", message);

        Poll.Until(() => pair.Server.Received.Count == 1, pair.Pump, "the native message");
        byte[] encoded = message.ToByteArray();
        // The payload is compared with protobuf's own encoding, so the test fixes only the frame
        // around it.
        Assert.Equal(ScriptedServer.Frame(0, "Default", encoded), pair.Server.Received[0]);
    }

    [Fact]
    public void AbsentMessageAndEmptyBufferSendNothing()
    {
        using var pair = new ConnectedPair();

        // The casts choose the overload, since a bare null would fit both.
        pair.Client.Manager.SendData("Nothing", (IMessage?)null);
        pair.Client.Manager.SendData("Nothing", (byte[]?)null);
        pair.Client.Manager.SendData("Nothing", Array.Empty<byte>());
        // Sent last as a marker: messages arrive in order, so once it is in, a frame from the
        // three calls above would be there too.
        pair.Client.Manager.SendData("After", new byte[] { 5 });

        Poll.Until(() => pair.Server.Received.Count >= 1, pair.Pump, "the message after the empty ones");
        Assert.Equal(ScriptedServer.Frame(1, "After", new byte[] { 5 }), Assert.Single(pair.Server.Received));
    }

    [Fact]
    public void ConnectionRequestCarriesTheKeyAsCountAndUtf8()
    {
        using var pair = new ConnectedPair();

        byte[] data = Assert.Single(pair.Server.ConnectionData);
        byte[] key = System.Text.Encoding.UTF8.GetBytes(TestClient.Key);
        // The same count-and-bytes form as the strings in a frame, but without a protocol byte.
        Assert.Equal(BitConverter.GetBytes(key.Length).Concat(key).ToArray(), data);
    }

    [Fact]
    public void SendingWithoutAPeerOrBeforeTheConnectionIsMadeDoesNotFail()
    {
        using var server = new ScriptedServer();
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;

        // There is no peer yet at this call, and at the second one the peer is still connecting.
        // Neither may throw or disturb the connection. ConnectedPair would not do here, because
        // its constructor returns only once connected.
        client.Manager.SendData("Early", new byte[] { 1 });
        client.Connect(server.Port);
        client.Manager.SendData("WhileConnecting", new byte[] { 2 });

        Poll.Until(() => server.Peer != null, () => { server.Pump(); client.Frame(); }, "the connection");
    }
}
