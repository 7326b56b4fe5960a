using Zanvoria.GameServer;

namespace Zanvoria.Client.Tests.Network;

[Collection(NetworkCollection.Name)]
public class ConnectionTests
{
    /// <summary>
    /// Port 0 asks for any free port, so tests read the real one from EndPoint afterwards. The key
    /// defaults to the client's own, and passing another one provokes a refusal. The caller
    /// disposes the host.
    /// </summary>
    private static GameServerHost StartServer(string key = TestClient.Key)
    {
        var host = new GameServerHost(new GameServerSettings { ConnectionKey = key }, TextWriter.Null);
        host.Start(0);
        return host;
    }

    [Fact]
    public void ConnectedCallsBackOnceWithTheTableAndNilThenReleasesBoth()
    {
        using GameServerHost server = StartServer();
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        // Both handles are kept here so that IsAlive can be checked once the callback has run.
        var owner = client.Callbacks.Owner();
        var function = client.Callbacks.Function();

        client.Manager.Connect("127.0.0.1", server.EndPoint!.Port, owner, function);
        Poll.Until(() => client.Callbacks.Calls.Count > 0, client.Frame, "the connection callback");

        Assert.Equal((true, (string?)null), Assert.Single(client.Callbacks.Calls));
        // One successful call spends the callback: the owner and the function are both released
        // after it.
        Assert.False(owner.IsAlive);
        Assert.False(function.IsAlive);
        Assert.True(client.Log.Contains("Connect Server Address:127.0.0.1 Port:" + server.EndPoint!.Port));
        Assert.True(client.Log.Contains("[CLIENT] OnPeerConnected: "));
    }

    [Fact]
    public void TheEndOfAnEstablishedConnectionGoesToTheLossHandlerNotToTheConnectCallback()
    {
        var lost = new List<string>();
        Action<string> previous = ZanClient.Manager.NetworkManager.LostReceiver;
        ZanClient.Manager.NetworkManager.LostReceiver = lost.Add;
        try
        {
            using var pair = new ConnectedPair();
            Assert.True(pair.Client.Manager.IsConnected());

            pair.Server.DisconnectClient();
            Poll.Until(() => lost.Count > 0, pair.Pump, "the loss of the connection");

            Assert.Equal(["RemoteConnectionClose"], lost);
            Assert.Equal((false, (string?)null), Assert.Single(pair.Client.Callbacks.Calls));
            Assert.True(pair.Client.Log.Contains("[CLIENT] We disconnected because RemoteConnectionClose"));
            Assert.False(pair.Client.Manager.IsConnected());
        }
        finally
        {
            ZanClient.Manager.NetworkManager.LostReceiver = previous;
        }
    }

    [Fact]
    public void ADisconnectTheScriptsAskForIsNotReportedAsALossAndDropsAPendingCallback()
    {
        var lost = new List<string>();
        Action<string> previous = ZanClient.Manager.NetworkManager.LostReceiver;
        ZanClient.Manager.NetworkManager.LostReceiver = lost.Add;
        try
        {
            using var pair = new ConnectedPair();
            pair.Client.Manager.Disconnect();
            Poll.Until(() => !pair.Client.Manager.IsConnected(), pair.Pump, "the disconnect");
            for (int i = 0; i < 20; i++)
            {
                pair.Pump();
            }
            Assert.Empty(lost);

            // A connection attempt ended by Disconnect calls nobody back.
            int port;
            using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
            {
                port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
            }
            pair.Client.Connect(port);
            pair.Client.Manager.Disconnect();
            for (int i = 0; i < 20; i++)
            {
                pair.Pump();
            }
            Assert.Single(pair.Client.Callbacks.Calls);
            Assert.Empty(lost);
        }
        finally
        {
            ZanClient.Manager.NetworkManager.LostReceiver = previous;
        }
    }

    [Fact]
    public void WrongKeyIsRefusedWithConnectionRejected()
    {
        using GameServerHost server = StartServer("the server's own key");
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;

        client.Connect(server.EndPoint!.Port, withOwner: true);
        Poll.Until(() => client.Callbacks.Calls.Count > 0, client.Frame, "the refusal");

        // The true comes from withOwner, which shows that the owner table is handed over on
        // failure as well as on success.
        Assert.Equal((true, "ConnectionRejected"), Assert.Single(client.Callbacks.Calls));
        Assert.True(client.Log.Contains("[CLIENT] We disconnected because ConnectionRejected"));
        Assert.Equal(0, server.ConnectedCount);
    }

    [Fact]
    public void UnreachableServerCallsBackWithTheLibrarysReason()
    {
        int port;
        // Binding to port 0 finds a free port, and disposing the probe closes it again, so nothing
        // should answer there when the client connects.
        using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
        {
            port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;

        client.Connect(port);
        // The longer limit leaves room for the connection attempts to run out when the system
        // reports no error for the closed port.
        Poll.Until(() => client.Callbacks.Calls.Count > 0, client.Frame, "the failure callback", TimeSpan.FromSeconds(20));

        string? reason = Assert.Single(client.Callbacks.Calls).Reason;
        // Which reason arrives depends on how the system reports a closed UDP port, so the three
        // are equally good here.
        Assert.Contains(reason, new[] { "ConnectionFailed", "HostUnreachable", "Timeout" });
    }

    [Fact]
    public void WithTheUpdateFlagOffNoCallbackArrives()
    {
        using GameServerHost server = StartServer();
        // isOnUpdate is not set here, unlike in the other tests, so client.Frame runs without
        // polling the network.
        using var client = new TestClient();

        client.Connect(server.EndPoint!.Port);
        // The server sees the client connect while the frame pass never polls the client.
        Poll.Until(() => server.ConnectedCount == 1, client.Frame, "the server side of the connection");
        // The server already counts the client as connected, so 200 silent frames point to the
        // flag and not to a slow connection.
        for (int i = 0; i < 200; i++)
        {
            client.Frame();
        }
        Assert.Empty(client.Callbacks.Calls);

        client.Manager.isOnUpdate = true;
        // The server can see the connection before the client's library has queued its own event,
        // so the first polled frames may still have nothing to deliver.
        Poll.Until(() => client.Callbacks.Calls.Count > 0, client.Frame, "the connection callback");
        // Further frames would bring out a second delivery of the same event, which Single below
        // would catch.
        for (int i = 0; i < 20; i++)
        {
            client.Frame();
        }
        Assert.Equal((false, (string?)null), Assert.Single(client.Callbacks.Calls));
    }

    [Fact]
    public void SecondConnectReplacesThePendingCallbackWithoutCallingOrReleasingIt()
    {
        using GameServerHost server = StartServer();
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        var firstOwner = client.Callbacks.Owner();
        var first = client.Callbacks.Function();

        client.Manager.Connect("127.0.0.1", server.EndPoint!.Port, firstOwner, first);
        // This call passes no owner while the first one did, so the false in the recorded pair
        // identifies the second callback.
        client.Connect(server.EndPoint!.Port);
        Poll.Until(() => client.Callbacks.Calls.Count > 0, client.Frame, "the second callback");
        for (int i = 0; i < 20; i++)
        {
            client.Frame();
        }

        Assert.Equal((false, (string?)null), Assert.Single(client.Callbacks.Calls));
        // The replaced callback was neither called nor released, so both of its handles are still
        // alive.
        Assert.True(firstOwner.IsAlive);
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void ConnectWithoutAStartedClientCallsBackWithAFailureInThePoll()
    {
        using var log = Zanvoria.Engine.Log.Capture();
        using var scripts = new ScriptCallbacks();
        // The manager is built directly and no client is started on it, which is the state under
        // test.
        var manager = new ZanClient.Manager.NetworkManager { isOnUpdate = true };

        manager.Connect("127.0.0.1", 1, null, scripts.Function());
        // Connect only records the failure. The script hears of it in OnUpdate, so a callback
        // never runs inside the Connect call that registered it.
        Assert.Empty(scripts.Calls);
        manager.OnUpdate(0f);

        Assert.Equal((false, "ConnectionFailed"), Assert.Single(scripts.Calls));
        Assert.Contains(log.Errors, e => e.Contains("the network client is not running"));
    }

    [Fact]
    public void ScriptErrorInTheCallbackIsLoggedWithoutLeavingThePollAndTheCallbackIsSpent()
    {
        using GameServerHost server = StartServer();
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        var function = client.Callbacks.Function(failing: true);
        client.Manager.Connect("127.0.0.1", server.EndPoint!.Port, null, function);

        // Waits for the log line and not for a recorded call, because the error is what has to
        // come out of the poll.
        Poll.Until(() => client.Log.Errors.Any(e => e.Contains("script error in the callback")), client.Frame, "the logged script error");
        for (int i = 0; i < 10; i++)
        {
            client.Frame();
        }

        // Ten more frames add no second error, so a callback that failed is not tried again.
        string failure = Assert.Single(client.Log.Errors);
        Assert.Contains("connection callback", failure);
        Assert.Contains("stack traceback", failure);
        Assert.Single(client.Callbacks.Calls);
        // The function is released although it raised an error, and the connection it reported
        // stays up.
        Assert.False(function.IsAlive);
        Assert.Equal(1, client.Manager.mClient!.ConnectedPeersCount);
    }

    [Theory]
    [InlineData("host name with spaces.invalid")]
    [InlineData(null)]
    public void AnAddressThatDoesNotResolveCallsBackWithUnknownHostInThePoll(string? address)
    {
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;

        client.Manager.Connect(address!, 7777, client.Callbacks.Owner(), client.Callbacks.Function());
        Assert.Empty(client.Callbacks.Calls);
        // A single frame is enough: the address fails to resolve during Connect, and the poll only
        // has to deliver the result.
        client.Frame();

        Assert.Equal((true, "UnknownHost"), Assert.Single(client.Callbacks.Calls));
    }
}
