/*
 * Checks where a received frame ends up, judged by its leading protocol byte and its name.
 * Protocol 1 goes to the script receiver with name and bytes, protocol 0 to a native handler
 * looked up by name, and other values are dropped silently. Tests send frames from the scripted
 * server, then pump until the expected count or a final marker message arrives. The native
 * dispatcher table outlives a test, so a test that alters it must put it back.
 */
using ZanClient.Define;
using ZanClient.Handler;
using ZanClient.Manager;
using ZanClient.Network;

namespace Zanvoria.Client.Tests.Network;

[Collection(NetworkCollection.Name)]
public class RoutingTests
{
    [Fact]
    public void ScriptMessagesReachMainOnReceivedWithNameAndBytesInOrder()
    {
        using var pair = new ConnectedPair();
        var sent = new List<(string, byte[])>();
        for (int i = 0; i < 300; i++)
        {
            // Lengths run from 1 to 40 and the first byte is i modulo 256, so neighbouring
            // messages differ and a swap would show. A third of the names are empty, which must
            // still be delivered.
            var payload = new byte[1 + i % 40];
            payload[0] = (byte)i;
            string name = i % 3 == 0 ? "" : "Msg" + (i % 7);
            sent.Add((name, payload));
            pair.Server.Send(ScriptedServer.Frame(1, name, payload));
        }

        Poll.Until(() => pair.Client.Scripts.Count == sent.Count, pair.Pump, "all script messages");

        for (int i = 0; i < sent.Count; i++)
        {
            Assert.Equal(sent[i].Item1, pair.Client.Scripts[i].Name);
            Assert.Equal(sent[i].Item2, pair.Client.Scripts[i].Bytes);
        }
        Assert.Empty(pair.Client.Log.Errors);
    }

    [Fact]
    public void EmptyPayloadAndNonPositiveNameCountsAreDelivered()
    {
        using var pair = new ConnectedPair();
        // Protocol 1, a name count of -1, a payload count of 1 and the payload 0x42. The negative
        // count reads as an empty name with no name bytes following.
        byte[] negativeName = { 1, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0x42 };

        pair.Server.Send(ScriptedServer.Frame(1, "Empty", Array.Empty<byte>()));
        pair.Server.Send(negativeName);
        pair.SendMarkerAndWait();

        Assert.Equal("Empty", pair.Client.Scripts[0].Name);
        Assert.Empty(pair.Client.Scripts[0].Bytes);
        Assert.Equal("", pair.Client.Scripts[1].Name);
        Assert.Equal(new byte[] { 0x42 }, pair.Client.Scripts[1].Bytes);
        Assert.Empty(pair.Client.DropLines);
    }

    [Theory]
    [InlineData((byte)2)]
    [InlineData((byte)0xFF)]
    public void UnknownProtocolByteIsDroppedWithoutALine(byte protocol)
    {
        using var pair = new ConnectedPair();

        pair.Server.Send(ScriptedServer.Frame(protocol, "Login", new byte[] { 1, 2, 3 }));
        // The marker is sent last, so once it has arrived the earlier frame has been handled. That
        // is how a test can prove that something was not delivered, without waiting for a timeout.
        pair.SendMarkerAndWait();

        Assert.Equal("Marker", Assert.Single(pair.Client.Scripts).Name);
        Assert.Empty(pair.Client.Log.Errors);
    }

    [Fact]
    public void NativeMessageNamedDefaultReachesItsHandlerAndOtherNamesAreDropped()
    {
        using var pair = new ConnectedPair();
        var dispatcher = (CSMsgDispatcher)NetworkManager.DispatcherOf(ProtoType.CSProtoMsg)!;
        // The table is process-wide, so the original handler is kept and restored in the finally
        // block even if an assertion or wait fails. Otherwise later tests would meet the recorder.
        BaseHandler original = dispatcher["Default"];
        Assert.IsType<DefaultHandler>(original);
        var recorder = new RecordingHandler();
        dispatcher["Default"] = recorder;
        try
        {
            pair.Server.Send(ScriptedServer.Frame(0, "Default", new byte[] { 8, 1 }));
            pair.Server.Send(ScriptedServer.Frame(0, "Login", new byte[] { 8, 2 }));
            // Differs from the registered name only in case, so it must be dropped: names are
            // matched exactly.
            pair.Server.Send(ScriptedServer.Frame(0, "default", new byte[] { 8, 3 }));
            pair.SendMarkerAndWait();
        }
        finally
        {
            dispatcher["Default"] = original;
        }

        // Only the first of the three frames may reach the recorder. The other two leave neither a
        // script call nor an error line.
        Assert.Equal(new byte[] { 8, 1 }, Assert.Single(recorder.Messages));
        Assert.Equal("Marker", Assert.Single(pair.Client.Scripts).Name);
        Assert.Empty(pair.Client.Log.Errors);
    }

    [Fact]
    public void DefaultHandlerHasNoEffect()
    {
        using var pair = new ConnectedPair();

        pair.Server.Send(ScriptedServer.Frame(0, "Default", new byte[] { 8, 1 }));
        pair.SendMarkerAndWait();

        // Here the stock handler stays in place, and the native message must not leak through to
        // the scripts.
        Assert.Equal("Marker", Assert.Single(pair.Client.Scripts).Name);
        Assert.Empty(pair.Client.Log.Errors);
    }
}
