/*
 * Times echo round trips in batches of 1,000 over loopback, through the game client and game
 * server and through a bare LiteNetLib pair. Connect starts both pairs and swaps the static
 * LuaMsgDispatcher.Receiver for one that counts deliveries; a benchmark then sends a batch and
 * pumps its client on the calling thread until that many more messages are back. Disconnect prints
 * the allocation averages gathered on the way and puts the old receiver back. NetEchoCheck drives
 * the same methods without BenchmarkDotNet, so it has to call Connect first and Disconnect last
 * itself.
 */
using BenchmarkDotNet.Attributes;
using ZanClient.Manager;
using ZanClient.Network;
using Zanvoria.GameServer;
using Zanvoria.Lua;

namespace Zanvoria.Bench;

/// <summary>
/// Messages per second one way: SendData, through the reference server's echo, back to the receive dispatcher;
/// against the bare library echo in the same run, both sides of both with the library's loop at 1 ms so neither
/// waits for a tick. With <see cref="ThroughScript"/> a real Lua state sends (Main.SendEchoes calls the network
/// manager's SendData) and the dispatcher delivers into its Main.OnReceived; otherwise C# sends and a counter
/// receives. Each operation is one message, sent in batches that keep the reliable window full.
/// </summary>
[MemoryDiagnoser]
public class NetEchoBench
{
    /// <summary>
    /// The global net is looked up when SendEchoes runs, so this chunk can load before Connect sets
    /// it. The 32 in string.rep must be kept equal to NetBench.PayloadBytes by hand, or script and
    /// C# sends differ in size.
    /// </summary>
    private const string MainScript = """
        Main = { received = 0, bytes = 0, payload = string.rep("x", 32) }
        function Main.SendEchoes(count)
            local payload = Main.payload
            for i = 1, count do
                net:SendData("Echo", payload)
            end
        end
        function Main.OnReceived(name, bytes)
            if name == "Echo" then
                Main.received = Main.received + 1
                Main.bytes = Main.bytes + #bytes
            end
        end
        """;

    private readonly byte[] payload = new byte[NetBench.PayloadBytes];
    private byte[] bareFrame = Array.Empty<byte>();
    private GameServerHost? server;
    private NetworkManager? manager;
    private NetBareEcho? bare;
    private LuaState? lua;
    private ScriptMessageReceiver? previousReceiver;
    /// <summary>
    /// Counts deliveries in both modes and is not reset between batches, so each batch waits for a
    /// target relative to its current value.
    /// </summary>
    private long scriptMessages;
    private long frameThreadBytes;
    private long sendBytes;
    private long frameThreadMessages;

    /// <summary>Deliver into Main.OnReceived of a real Lua state rather than a counter.</summary>
    [Params(false, true)]
    public bool ThroughScript { get; set; }

    [GlobalSetup]
    public void Connect()
    {
        Zanvoria.Engine.Log.ConsoleOutput = false;
        var settings = new NetworkSettings { ConnectionKey = "bench-key" };
        server = new GameServerHost(new GameServerSettings { ConnectionKey = settings.ConnectionKey, UpdateTimeMs = NetBench.UpdateTimeMs }, TextWriter.Null);
        server.Start(0);
        previousReceiver = LuaMsgDispatcher.Receiver;
        if (ThroughScript)
        {
            lua = new LuaState();
            lua.RegisterClass(typeof(NetworkManager), "ZanClient.Manager.NetworkManager").Method(nameof(NetworkManager.SendData));
            lua.DoString(MainScript, "Main");
            LuaState state = lua;
            LuaMsgDispatcher.Receiver = (name, bytes) =>
            {
                // Counting after the delivery means a batch ends only when the script has handled
                // its last message.
                LuaMsgDispatcher.DeliverTo(state, name, bytes);
                scriptMessages++;
            };
        }
        else
        {
            LuaMsgDispatcher.Receiver = (_, _) => scriptMessages++;
        }
        manager = new NetworkManager { Settings = settings, isOnUpdate = true };
        manager.Initialize();
        // Set before Connect, so the connection runs from its start at the interval the server and
        // the bare pair use.
        manager.mClient!.UpdateTime = NetBench.UpdateTimeMs;
        lua?.SetGlobal("net", manager);
        manager.Connect("127.0.0.1", server.EndPoint!.Port, null, null);
        NetBench.Until(() => manager.mClient!.ConnectedPeersCount == 1, () => manager.OnUpdate(0f), "the client connection");

        bare = new NetBareEcho();
        // 13 header bytes and 32 of payload make a 45-byte frame, built once here to keep that
        // work out of the timing.
        bareFrame = NetBareEcho.EchoFrame(payload);
    }

    [GlobalCleanup]
    public void Disconnect()
    {
        // Still 0 if only the bare echo ran, which would leave the averages below without a
        // divisor.
        if (frameThreadMessages > 0)
        {
            string seen = "";
            if (lua != null)
            {
                object?[] counts = lua.DoString("return Main.received, Main.bytes");
                seen = $"; Main.OnReceived saw {counts[0]} messages, {counts[1]} bytes, of {scriptMessages} delivered";
            }
            Console.WriteLine($"// client frame thread: {(double)frameThreadBytes / frameThreadMessages:0.0} bytes allocated per echoed message, " +
                $"{(double)sendBytes / frameThreadMessages:0.0} of them in sending " +
                $"({NetBench.PayloadBytes}-byte payload; its script buffer is {24 + NetBench.PayloadBytes} bytes){seen}");
        }
        // The client stops first, and the Lua state goes only after it, since the receiver still
        // delivers into that state until it is restored below.
        manager?.mClient?.Stop();
        server?.Stop();
        bare?.Dispose();
        lua?.Dispose();
        if (previousReceiver != null)
        {
            LuaMsgDispatcher.Receiver = previousReceiver;
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = NetBench.Batch)]
    public void BareLibraryEcho() => bare!.EchoBatch(bareFrame, NetBench.Batch);

    [Benchmark(OperationsPerInvoke = NetBench.Batch)]
    public void ClientThroughGameServer()
    {
        NetworkManager client = manager!;
        // With 3,000 delivered so far the target is 4,000.
        long target = scriptMessages + NetBench.Batch;
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (lua != null)
        {
            lua.CallTableFunction("Main", "SendEchoes", NetBench.Batch, 0);
        }
        else
        {
            for (int i = 0; i < NetBench.Batch; i++)
            {
                client.SendData(ScriptMessages.Echo, payload);
            }
        }
        // Read before the wait, so this sum covers sending alone; frameThreadBytes starts from the
        // same reading and includes it. The counter sees just the current thread, so allocations
        // on the network library's threads are left out.
        sendBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        NetBench.Until(() => scriptMessages >= target, () => client.OnUpdate(0f), "the echoes");
        frameThreadBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        frameThreadMessages += NetBench.Batch;
    }
}
