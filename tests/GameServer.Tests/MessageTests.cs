/*
 * Tests what a connected client gets back for each kind of message: a login reply, an unchanged
 * echo, or nothing but a log line. Every test connects a BareClient to its own ServerFixture,
 * sends frames and waits for the reply with ReceiveFrame. Replies are checked as decoded frames or
 * as raw bytes in client.Received, and refused input is checked through the server's log text.
 */
namespace Zanvoria.GameServer.Tests;

public class MessageTests
{
    /// <summary>
    /// Account names sit on both sides of the rule of 1 to 32 characters: empty and 33 long are
    /// refused, and so is one with a line break inside. Characters outside ASCII are accepted. The
    /// last request can't be decoded and gets its own code instead of the bad-account one.
    /// </summary>
    public static TheoryData<byte[], int, string> Logins => new()
    {
        { ScriptMessages.EncodeLogin("hero"), ScriptMessages.CodeOk, "Welcome, hero!" },
        { ScriptMessages.EncodeLogin("勇者"), ScriptMessages.CodeOk, "Welcome, 勇者!" },
        { ScriptMessages.EncodeLogin(""), ScriptMessages.CodeBadAccount, "An account name is 1 to 32 characters" },
        { ScriptMessages.EncodeLogin(new string('x', 33)), ScriptMessages.CodeBadAccount, "An account name" },
        { ScriptMessages.EncodeLogin("a\nb"), ScriptMessages.CodeBadAccount, "An account name" },
        { new byte[] { 0x0A, 0x7F }, ScriptMessages.CodeMalformed, "The login request could not be read" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void LoginIsAnsweredWithALoginReply(byte[] request, int code, string text)
    {
        using var server = new ServerFixture();
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);

        client.Send(new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.Login, request));
        WireFrame reply = client.ReceiveFrame();

        Assert.Equal((WireFrame.ScriptProtocol, ScriptMessages.LoginReply), (reply.Protocol, reply.Name));
        var (gotCode, gotText, session) = ScriptMessages.DecodeLoginReply(reply.Payload);
        Assert.Equal(code, gotCode);
        // Only the start is compared, because some cases give just the opening words of the reply.
        Assert.StartsWith(text, gotText);
        // A session number above zero must come with CodeOk and with no other code.
        Assert.Equal(code == ScriptMessages.CodeOk, session > 0);
    }

    [Fact]
    public void EchoSendsTheSameBytesBack()
    {
        using var server = new ServerFixture();
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);
        // The payload repeats 0 to 255, as the cast keeps the low byte: index 256 gives 0 again.
        var frame = new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.Echo, Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray());

        client.Send(frame);
        client.ReceiveFrame();

        // Compares the whole message as it came off the wire, so a change in the protocol, name or
        // counts would fail too, not just one in the payload.
        Assert.Equal(Frame(frame), client.Received[0]);
    }

    [Fact]
    public void MalformedAndUnknownMessagesAreLoggedAndTheServerGoesOn()
    {
        using var server = new ServerFixture();
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);

        // Little-endian FF FF FF 7F is a text count of 2147483647, far more than the data holds.
        // The next message has a text count of 0 and then 00 00 00 80, a payload count of
        // -2147483648.
        client.SendRaw(new byte[] { 1, 0xFF, 0xFF, 0xFF, 0x7F });
        client.SendRaw(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0x80 });
        client.Send(new WireFrame(WireFrame.ScriptProtocol, "Nobody", new byte[] { 1 }));
        client.Send(new WireFrame(WireFrame.NativeProtocol, "Default", new byte[] { 1 }));
        // The valid echo goes last: its reply shows that the connection outlived the four messages
        // before it, and as the only frame received it shows that they got no answer.
        client.Send(new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.Echo, new byte[] { 7 }));
        WireFrame echo = client.ReceiveFrame();

        Assert.Equal(new byte[] { 7 }, echo.Payload);
        Assert.Single(client.Received);
        string output = server.Output;
        Assert.Contains("Dropped a malformed message from peer", output);
        Assert.Contains("the text count 2147483647 exceeds", output);
        Assert.Contains("the payload count -2147483648 does not fit", output);
        Assert.Contains("Ignored unknown script message \"Nobody\"", output);
    }

    private static byte[] Frame(WireFrame frame)
    {
        var writer = new LiteNetLib.Utils.NetDataWriter();
        frame.WriteTo(writer);
        return writer.CopyData();
    }
}
