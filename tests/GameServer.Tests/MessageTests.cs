/*
 * Runs a game server in the test process and talks to it in wire frames through a bare client,
 * checking replies byte by byte or as parsed messages. Every test builds its own server and
 * client, so the refusal counts and the list of received messages start empty. A test connects
 * first, sends one or more frames, waits for what should come back and then asserts. The malformed
 * message test also reads the server's log, which has to be flushed first.
 */
using Google.Protobuf;
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

public class MessageTests
{
    /// <summary>
    /// Each row is a request payload, the reply code and the start of the reply text. The 33 x's
    /// are one past the 32 character limit, and the line break shows that length is not the only
    /// check. In the last row 0x0A announces field 1 as length-delimited and 0x7F promises 127
    /// bytes, but none follow, so parsing fails.
    /// </summary>
    public static TheoryData<byte[], int, string> Logins => new()
    {
        { new LoginRequest { Account = "hero" }.ToByteArray(), ReplyCodes.Ok, "Welcome, hero!" },
        { new LoginRequest { Account = "勇者" }.ToByteArray(), ReplyCodes.Ok, "Welcome, 勇者!" },
        { new LoginRequest { Account = "" }.ToByteArray(), ReplyCodes.BadAccount, "An account name is 1 to 32 characters" },
        { new LoginRequest { Account = new string('x', 33) }.ToByteArray(), ReplyCodes.BadAccount, "An account name" },
        { new LoginRequest { Account = "a\nb" }.ToByteArray(), ReplyCodes.BadAccount, "An account name" },
        { new byte[] { 0x0A, 0x7F }, ReplyCodes.Malformed, "The login request could not be read" },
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
        LoginReply login = LoginReply.Parser.ParseFrom(reply.Payload);
        Assert.Equal(code, login.Code);
        // StartsWith lets a row give just the beginning of a text, as the "An account name" rows
        // do.
        Assert.StartsWith(text, login.Text);
        // Comparing two booleans checks both directions: a success must carry a session and a
        // credential of 40 characters or more, and a refusal must carry neither.
        Assert.Equal(code == ReplyCodes.Ok, login.Session > 0);
        Assert.Equal(code == ReplyCodes.Ok, login.Credential.Length >= 40);
    }

    [Fact]
    public void EchoSendsTheSameBytesBack()
    {
        using var server = new ServerFixture();
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);
        // The cast wraps at 256, so the payload runs 0 to 255 over and over. At 3000 bytes it is
        // larger than one Ethernet packet of about 1500, so the echo is also tried on a message
        // that size.
        var frame = new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.Echo, Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray());

        client.Send(frame);
        client.ReceiveFrame();

        // The raw message is compared with the encoded frame, so the header and counts must match
        // as well as the payload.
        Assert.Equal(Frame(frame), client.Received[0]);
    }

    // An echo is sent straight back when nothing is being answered, but never ahead of a reply still being worked out.
    [Fact]
    public void AnEchoComesBackAfterTheRepliesToWhatWasSentBeforeIt()
    {
        using var server = new ServerFixture();
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);
        var echo = new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.Echo, new byte[] { 7 });

        // This first echo finds nothing pending. The two sent after the login are the ones that
        // could overtake its reply.
        client.Send(echo);
        client.Send(new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.Login, new LoginRequest { Account = "hero" }.ToByteArray()));
        client.Send(echo);
        client.Send(echo);
        client.Until(() => client.Received.Count >= 4, "the replies");

        Assert.Equal([ScriptMessages.Echo, ScriptMessages.LoginReply, ScriptMessages.Echo, ScriptMessages.Echo],
            client.Received.Select(r => Read(r).Name));
    }

    [Fact]
    public void MalformedAndUnknownMessagesAreCountedSummarisedAndTheServerGoesOn()
    {
        using var server = new ServerFixture();
        using var client = new BareClient();
        client.ConnectAndWait(server.Host);

        // After the protocol byte comes a four-byte little-endian text count: FF FF FF 7F is
        // 2147483647, the number the log has to name below.
        client.SendRaw(new byte[] { 1, 0xFF, 0xFF, 0xFF, 0x7F });
        // Here the text count is zero and the payload count is 00 00 00 80, which has just its top
        // bit set.
        client.SendRaw(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0x80 });
        // An echo whose payload count runs past its bytes is no echo.
        client.SendRaw(new byte[] { 1, 4, 0, 0, 0, (byte)'E', (byte)'c', (byte)'h', (byte)'o', 9, 0, 0, 0, 7 });
        // This frame and the next are well formed, so they belong to the unknown and native counts
        // and not to the malformed one.
        client.Send(new WireFrame(WireFrame.ScriptProtocol, "Nobody", new byte[] { 1 }));
        client.Send(new WireFrame(WireFrame.NativeProtocol, "Default", new byte[] { 1 }));
        // The good echo goes last, so its reply shows that the server still answers after the five
        // bad messages.
        client.Send(new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.Echo, new byte[] { 7 }));
        WireFrame echo = client.ReceiveFrame();
        // Refusals are summed up rather than logged one by one, so the summary has to be flushed
        // before the output is read.
        server.Host.Refusals.Flush();

        Assert.Equal(new byte[] { 7 }, echo.Payload);
        // One message in total means that none of the five refused ones had been answered by then.
        Assert.Single(client.Received);
        string output = server.Output;
        // The three are the two raw headers and the overrunning echo. The reason quoted is that of
        // the first, hence the text count in the next check.
        Assert.Contains("3 malformed messages dropped, the first: from peer", output);
        Assert.Contains("the text count 2147483647 exceeds", output);
        Assert.Contains("1 unknown script messages ignored: \"Nobody\"", output);
        Assert.Contains("1 native messages ignored", output);
    }

    /// <summary>
    /// Passes the reader's error as the assertion message, so a reply that cannot be read fails
    /// with its cause.
    /// </summary>
    private static WireFrame Read(byte[] data)
    {
        Assert.True(WireFrame.TryRead(new LiteNetLib.Utils.NetDataReader(data), out var frame, out string error), error);
        return frame;
    }

    private static byte[] Frame(WireFrame frame)
    {
        var writer = new LiteNetLib.Utils.NetDataWriter();
        frame.WriteTo(writer);
        return writer.CopyData();
    }
}
