/*
 * Covers how a server takes connections: the address it binds, the connection data it accepts, its
 * answer to a discovery request, a port already in use, and the time before its silo is up. Most
 * tests use a running ServerFixture and a client or socket on loopback. The tests of silo start-up
 * drive a GameServerHost directly, where Listen opens the gateway and the SiloStarted task tells
 * how the silo fared.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

public class ConnectionTests
{
    [Fact]
    public void BindsLoopbackOnly()
    {
        using var server = new ServerFixture();

        Assert.Equal(IPAddress.Loopback, server.Host.EndPoint!.Address);
        // The fixture's real port must be reported here, because the clients connect to whatever
        // EndPoint says.
        Assert.NotEqual(0, server.Host.EndPoint.Port);
    }

    [Fact]
    public void AcceptsTheKey()
    {
        using var server = new ServerFixture();
        using var client = new BareClient();

        client.ConnectAndWait(server.Host);

        Assert.Equal(1, server.Host.ConnectedCount);
    }

    /// <summary>
    /// Each case is data the server must refuse, from a wrong key to a right one with a trailing
    /// byte. The last two write only a four-byte integer, int.MaxValue or -1, with no text after
    /// it.
    /// </summary>
    public static TheoryData<string, byte[]> WrongConnectionData => new()
    {
        { "another key", Data(w => WireFrame.PutString(w, "another key")) },
        { "no data", Array.Empty<byte>() },
        { "the library's own string form", Data(w => w.Put(GameServerSettings.DefaultConnectionKey)) },
        { "the key with bytes after it", Data(w => { WireFrame.PutString(w, GameServerSettings.DefaultConnectionKey); w.Put((byte)0); }) },
        { "a count beyond the data", Data(w => w.Put(int.MaxValue)) },
        { "a negative count", Data(w => w.Put(-1)) },
    };

    [Theory]
    [MemberData(nameof(WrongConnectionData))]
    public void RejectsAnythingElse(string what, byte[] data)
    {
        using var server = new ServerFixture();
        using var client = new BareClient();

        client.Connect(server.Host.EndPoint!, data);
        client.Until(() => client.DisconnectReason != null, "the refusal of " + what);

        Assert.Equal(DisconnectReason.ConnectionRejected, client.DisconnectReason);
        // Refusals are reported in summaries, so the pending one is flushed before the output is
        // searched.
        server.Host.Refusals.Flush();
        Assert.Contains("connections rejected for a wrong connection key", server.Output);
    }

    [Fact]
    public void AnswersADiscoveryRequestWithOne()
    {
        using var server = new ServerFixture();
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Receive blocks, so without this time-out a server that never answers would hang the test
        // instead of failing it.
        socket.Client.ReceiveTimeout = (int)BareClient.Deadline.TotalMilliseconds;

        // 9 is the library's header byte of a connection-less message.
        socket.Send(new byte[] { 9, 0x42 }, 2, server.Host.EndPoint!);
        var from = new IPEndPoint(IPAddress.Any, 0);
        byte[] reply = socket.Receive(ref from);

        // The reply is the same header byte followed by the number 1 as a four-byte little-endian
        // integer.
        Assert.Equal(new byte[] { 9, 1, 0, 0, 0 }, reply);
    }

    [Fact]
    public void StartOnABusyPortSaysSo()
    {
        using var server = new ServerFixture();
        using var second = new GameServerHost(new GameServerSettings(), TextWriter.Null);

        var e = Assert.Throws<InvalidOperationException>(() => second.Start(server.Host.EndPoint!.Port));
        Assert.Contains(server.Host.EndPoint!.Port.ToString(), e.Message);
    }

    // A server that listens before its silo is up accepts clients at once; what they ask waits for the silo.
    [Fact]
    public void ListeningBeforeTheSiloIsUpAnswersOnceItIs()
    {
        string data = Directory.CreateTempSubdirectory("zv-server-data-").FullName;
        try
        {
            using var host = new GameServerHost(new GameServerSettings { DataFolder = data }, TextWriter.Null);
            host.Listen(0);
            // Checked right after Listen, this shows that the gateway opened while the silo was
            // still starting.
            Assert.False(host.SiloStarted.IsCompleted);
            using var client = new GameClient(host);

            // LogIn returns only when its reply arrives, so by the next line the silo must have
            // finished starting.
            Assert.Equal(ReplyCodes.Ok, client.LogIn("early").Code);
            Assert.True(host.SiloStarted.IsCompletedSuccessfully);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // A silo that cannot start leaves no gateway taking clients it can never answer, and says why.
    [Fact]
    public void ASiloThatCannotStartStopsTheGateway()
    {
        // The listener holds its port until the test ends, so a silo told to use that port cannot
        // bind it.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int siloPort = ((IPEndPoint)busy.LocalEndpoint).Port;
        using var host = new GameServerHost(new GameServerSettings { SiloPort = siloPort }, TextWriter.Null);
        host.Listen(0);

        // GetResult rethrows the task's own exception, not an AggregateException around it, so its
        // message can be checked directly.
        var e = Assert.ThrowsAny<Exception>(() => host.SiloStarted.WaitAsync(BareClient.Deadline).GetAwaiter().GetResult());

        Assert.Contains("silo could not start", e.Message);
        using var client = new BareClient();
        client.Connect(host.EndPoint!, BareClient.KeyData(GameServerSettings.DefaultConnectionKey));
        // A refusal can only be seen as a connection that doesn't come, so the client is polled
        // for half a second; connecting sooner ends the loop and fails the assertion.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 500 && !client.Connected)
        {
            client.Poll();
            Thread.Sleep(5);
        }
        Assert.False(client.Connected);
    }

    private static byte[] Data(Action<NetDataWriter> write)
    {
        var writer = new NetDataWriter();
        write(writer);
        return writer.CopyData();
    }
}
