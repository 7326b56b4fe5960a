using ZanClient.Manager;
using ZanClient.Network;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Network;

/// <summary>
/// A started network manager with the frame pass the registry gives it (poll only while its update flag
/// is set), the script messages it hands to Main.OnReceived, and the log lines written meanwhile.
/// </summary>
internal sealed class TestClient : IDisposable
{
    public const string Key = "test-connection-key";

    private readonly ScriptMessageReceiver previousReceiver;

    public TestClient(string key = Key)
    {
        Log = Zanvoria.Engine.Log.Capture();
        previousReceiver = LuaMsgDispatcher.Receiver;
        LuaMsgDispatcher.Receiver = (name, bytes) => Scripts.Add((name, bytes.ToArray()));
        Manager = new NetworkManager { Settings = new NetworkSettings { ConnectionKey = key } };
        Manager.Initialize();
    }

    public NetworkManager Manager { get; }

    public LogCapture Log { get; }

    /// <summary>Every (name, bytes) delivered to the scripts, in order.</summary>
    public List<(string Name, byte[] Bytes)> Scripts { get; } = new();

    public int LocalPort => Manager.mClient!.LocalPort;

    /// <summary>One frame of the registry's pass for this manager.</summary>
    public void Frame()
    {
        if (Manager.isOnUpdate)
        {
            Manager.OnUpdate(1f / 60f);
        }
    }

    /// <summary>The script side of the connection callbacks.</summary>
    public ScriptCallbacks Callbacks { get; } = new();

    /// <summary>Connects to <paramref name="port"/> on loopback with the recording script function, with or without the owner table.</summary>
    public void Connect(int port, bool withOwner = false)
    {
        Manager.Connect("127.0.0.1", port, withOwner ? Callbacks.Owner() : null, Callbacks.Function());
    }

    /// <summary>The error lines of this client's dropped messages.</summary>
    public IReadOnlyList<string> DropLines =>
        Log.Errors.Where(e => e.StartsWith("[CLIENT] Dropped a malformed message", StringComparison.Ordinal)).ToList();

    /// <summary>Hands the scripts' messages to <paramref name="receiver"/> instead of <see cref="Scripts"/>, until this client is disposed.</summary>
    public void ReceiveWith(ScriptMessageReceiver receiver) => LuaMsgDispatcher.Receiver = receiver;

    public void Dispose()
    {
        Manager.mClient?.Stop();
        Callbacks.Dispose();
        LuaMsgDispatcher.Receiver = previousReceiver;
        Log.Dispose();
    }
}
