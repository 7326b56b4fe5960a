/*
 * Feeds one prebuilt frame straight into NetworkManager.OnReceived, so a measured call waits for
 * nothing from the server. A server and a connected client are started all the same, because
 * OnReceived takes a NetPeer and the benchmarks pass the client's real one. Each benchmark has its
 * own setup, which decides whether LuaMsgDispatcher.Receiver adds up bytes or calls into a Lua
 * state; both share Disconnect.
 */
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using LiteNetLib.Utils;
using ZanClient.Manager;
using ZanClient.Network;
using Zanvoria.GameServer;
using Zanvoria.Lua;

namespace Zanvoria.Bench;

/// <summary>
/// The client's receive path alone, on the frame thread: protocol byte, dispatcher, name and payload,
/// hand-over to the scripts (a counter, and a Lua state's Main.OnReceived). At steady state the only
/// allocation is the script's byte buffer.
/// </summary>
[MemoryDiagnoser]
public class NetReceiveBench
{
    private readonly NetDataReader reader = new();
    private byte[] frame = Array.Empty<byte>();
    private GameServerHost? server;
    private NetworkManager? manager;
    private NetPeer? peer;
    private ScriptMessageReceiver? previousReceiver;
    private int delivered;
    private LuaState? lua;

    [GlobalSetup(Target = nameof(ReceiveScriptMessage))]
    public void Connect()
    {
        Zanvoria.Engine.Log.ConsoleOutput = false;
        var settings = new NetworkSettings { ConnectionKey = "bench-key" };
        server = new GameServerHost(new GameServerSettings { ConnectionKey = settings.ConnectionKey }, TextWriter.Null);
        server.Start(0);
        previousReceiver = LuaMsgDispatcher.Receiver;
        LuaMsgDispatcher.Receiver = (_, bytes) => delivered += bytes.Length;
        manager = new NetworkManager { Settings = settings, isOnUpdate = true };
        manager.Initialize();
        manager.Connect("127.0.0.1", server.EndPoint!.Port, null, null);
        NetBench.Until(() => manager.mClient!.ConnectedPeersCount == 1, () => manager.OnUpdate(0f), "the client connection");
        peer = manager.mClient!.FirstPeer;

        var writer = new NetDataWriter();
        new WireFrame(WireFrame.ScriptProtocol, ScriptMessages.LoginReply, new byte[NetBench.PayloadBytes]).WriteTo(writer);
        // CopyData returns an array of exactly the bytes written, which the benchmarks read again
        // on each call.
        frame = writer.CopyData();
    }

    [GlobalSetup(Target = nameof(ReceiveThroughMainOnReceived))]
    public void ConnectToScripts()
    {
        // Connect has to run first: it saves the old receiver and installs the byte counter. The
        // assignment below replaces that counter, and Disconnect still restores the receiver from
        // before both.
        Connect();
        LuaState state = new();
        state.DoString("Main = { bytes = 0 } function Main.OnReceived(name, bytes) Main.bytes = Main.bytes + #bytes end", "Main");
        lua = state;
        LuaMsgDispatcher.Receiver = (name, bytes) => LuaMsgDispatcher.DeliverTo(state, name, bytes);
    }

    [GlobalCleanup]
    public void Disconnect()
    {
        manager?.mClient?.Stop();
        server?.Stop();
        lua?.Dispose();
        if (previousReceiver != null)
        {
            LuaMsgDispatcher.Receiver = previousReceiver;
        }
    }

    [Benchmark]
    public int ReceiveScriptMessage()
    {
        // Puts the reader back at the frame's start, since the previous call moved its position.
        reader.SetSource(frame);
        manager!.OnReceived(peer!, reader);
        // Returning the running total hands BenchmarkDotNet a result, so the work cannot be
        // dropped as unused.
        return delivered;
    }

    [Benchmark]
    public void ReceiveThroughMainOnReceived()
    {
        reader.SetSource(frame);
        manager!.OnReceived(peer!, reader);
    }
}
