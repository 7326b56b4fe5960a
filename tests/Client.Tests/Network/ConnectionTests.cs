using Zanvoria.GameServer;

namespace Zanvoria.Client.Tests.Network;

[Collection(NetworkCollection.Name)]
public class ConnectionTests
{
    private static GameServerHost StartServer(string key = TestClient.Key)
    {
        var host = new GameServerHost(new GameServerSettings { ConnectionKey = key }, TextWriter.Null);
        host.Start(0);
        return host;
    }

    [Fact]
    public void ConnectedCallsBackOnceWithTheTableAndNoReason()
    {
        using GameServerHost server = StartServer();
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        var table = new ScriptReferenceStandIn();
        var function = new ScriptReferenceStandIn();

        client.Manager.Connect("127.0.0.1", server.EndPoint!.Port, table, function.Function);
        Poll.Until(() => function.Calls.Count > 0, client.Frame, "the connection callback");

        Assert.Equal((table, (string?)null), Assert.Single(function.Calls));
        Assert.Equal(1, table.Releases);
        Assert.Equal(1, function.Releases);
        Assert.True(client.Log.Contains("Connect Server Address:127.0.0.1 Port:" + server.EndPoint!.Port));
        Assert.True(client.Log.Contains("[CLIENT] OnPeerConnected: "));
    }

    [Fact]
    public void LaterDisconnectIsLoggedButNotPassedToScripts()
    {
        using var pair = new ConnectedPair();

        pair.Server.DisconnectClient();
        Poll.Until(() => pair.Client.Log.Contains("[CLIENT] We disconnected because RemoteConnectionClose"), pair.Pump, "the disconnect line");

        Assert.Equal((null, (string?)null), Assert.Single(pair.Callbacks));
    }

    [Fact]
    public void WrongKeyIsRefusedWithConnectionRejected()
    {
        using GameServerHost server = StartServer("the server's own key");
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;

        var calls = client.Connect(server.EndPoint!.Port, "table");
        Poll.Until(() => calls.Count > 0, client.Frame, "the refusal");

        Assert.Equal(("table", "ConnectionRejected"), Assert.Single(calls));
        Assert.True(client.Log.Contains("[CLIENT] We disconnected because ConnectionRejected"));
        Assert.Equal(0, server.ConnectedCount);
    }

    [Fact]
    public void UnreachableServerCallsBackWithTheLibrarysReason()
    {
        int port;
        using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
        {
            port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;

        var calls = client.Connect(port);
        Poll.Until(() => calls.Count > 0, client.Frame, "the failure callback", TimeSpan.FromSeconds(20));

        string? reason = Assert.Single(calls).Reason;
        Assert.Contains(reason, new[] { "ConnectionFailed", "HostUnreachable", "Timeout" });
    }

    [Fact]
    public void WithTheUpdateFlagOffNoCallbackArrives()
    {
        using GameServerHost server = StartServer();
        using var client = new TestClient();

        var calls = client.Connect(server.EndPoint!.Port);
        // The server sees the client connect while the frame pass never polls the client.
        Poll.Until(() => server.ConnectedCount == 1, client.Frame, "the server side of the connection");
        for (int i = 0; i < 200; i++)
        {
            client.Frame();
        }
        Assert.Empty(calls);

        client.Manager.isOnUpdate = true;
        client.Frame();
        Assert.Equal((null, (string?)null), Assert.Single(calls));
    }

    [Fact]
    public void SecondConnectReplacesThePendingCallbackWithoutCallingOrReleasingIt()
    {
        using GameServerHost server = StartServer();
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        var first = new ScriptReferenceStandIn();
        var second = new ScriptReferenceStandIn();

        client.Manager.Connect("127.0.0.1", server.EndPoint!.Port, null, first.Function);
        client.Manager.Connect("127.0.0.1", server.EndPoint!.Port, null, second.Function);
        Poll.Until(() => second.Calls.Count > 0, client.Frame, "the second callback");
        for (int i = 0; i < 20; i++)
        {
            client.Frame();
        }

        Assert.Empty(first.Calls);
        Assert.Equal(0, first.Releases);
        Assert.Single(second.Calls);
        Assert.Equal(1, second.Releases);
    }

    [Fact]
    public void ConnectWithoutAStartedClientCallsBackWithAFailureInThePoll()
    {
        using var log = Zanvoria.Engine.Log.Capture();
        var manager = new ZanClient.Manager.NetworkManager { isOnUpdate = true };
        var calls = new List<string?>();

        manager.Connect("127.0.0.1", 1, null, (_, reason) => calls.Add(reason));
        Assert.Empty(calls);
        manager.OnUpdate(0f);

        Assert.Equal("ConnectionFailed", Assert.Single(calls));
        Assert.Contains(log.Errors, e => e.Contains("the network client is not running"));
    }

    [Fact]
    public void ScriptErrorInTheCallbackLeavesThePollButTheCallbackIsSpent()
    {
        using GameServerHost server = StartServer();
        using var client = new TestClient();
        client.Manager.isOnUpdate = true;
        int calls = 0;
        client.Manager.Connect("127.0.0.1", server.EndPoint!.Port, null, (_, _) =>
        {
            calls++;
            throw new InvalidOperationException("script error");
        });

        var clock = System.Diagnostics.Stopwatch.StartNew();
        Exception? failure = null;
        while (failure == null && clock.Elapsed < Poll.Deadline)
        {
            failure = Record.Exception(client.Frame);
            Thread.Sleep(1);
        }
        for (int i = 0; i < 10; i++)
        {
            client.Frame();
        }

        Assert.IsType<InvalidOperationException>(failure);
        Assert.Equal(1, calls);
    }
}
