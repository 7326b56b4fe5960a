using BenchmarkDotNet.Attributes;
using LiteNetLib;
using ZanClient.Manager;
using ZanClient.Network;
using Zanvoria.GameServer;

namespace Zanvoria.Bench;

/// <summary>
/// Messages per second one way: a script's SendData, through the reference server's echo, back to
/// Main.OnReceived; against the bare library echo in the same run. Each operation is one message,
/// sent in batches that keep the reliable window full.
/// </summary>
[MemoryDiagnoser]
public class NetEchoBench
{
    private readonly byte[] payload = new byte[NetBench.PayloadBytes];
    private byte[] bareFrame = Array.Empty<byte>();
    private GameServerHost? server;
    private NetworkManager? manager;
    private NetBareEcho? bare;
    private Action<string, byte[]>? previousReceiver;
    private long scriptMessages;
    private long frameThreadBytes;
    private long frameThreadMessages;

    [GlobalSetup]
    public void Connect()
    {
        Zanvoria.Engine.Log.ConsoleOutput = false;
        var settings = new NetworkSettings { ConnectionKey = "bench-key" };
        server = new GameServerHost(new GameServerSettings { ConnectionKey = settings.ConnectionKey }, TextWriter.Null);
        server.Start(0);
        previousReceiver = LuaMsgDispatcher.Receiver;
        LuaMsgDispatcher.Receiver = (_, _) => scriptMessages++;
        manager = new NetworkManager { Settings = settings, isOnUpdate = true };
        manager.Initialize();
        manager.Connect("127.0.0.1", server.EndPoint!.Port, null, null);
        NetBench.Until(() => manager.mClient!.ConnectedPeersCount == 1, () => manager.OnUpdate(0f), "the client connection");

        bare = new NetBareEcho();
        bareFrame = NetBareEcho.EchoFrame(payload);
    }

    [GlobalCleanup]
    public void Disconnect()
    {
        if (frameThreadMessages > 0)
        {
            Console.WriteLine($"// client frame thread: {(double)frameThreadBytes / frameThreadMessages:0.0} bytes allocated per echoed message " +
                $"({NetBench.PayloadBytes}-byte payload; its script buffer is {24 + NetBench.PayloadBytes} bytes)");
        }
        manager?.mClient?.Stop();
        server?.Stop();
        bare?.Dispose();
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
        long target = scriptMessages + NetBench.Batch;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < NetBench.Batch; i++)
        {
            client.SendData(ScriptMessages.Echo, payload);
        }
        NetBench.Until(() => scriptMessages >= target, () => client.OnUpdate(0f), "the echoes");
        frameThreadBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        frameThreadMessages += NetBench.Batch;
    }
}
