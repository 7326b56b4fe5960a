/*
 * Runs the client against the reference game server over loopback, and compares the defaults both
 * sides declare. The login test starts the server, connects, sends one login and 500 echoes, and
 * pumps client frames until the replies are in.
 */
using Google.Protobuf;
using Zanvoria.GameServer;

namespace Zanvoria.Client.Tests.Network;

/// <summary>The client against the reference game server, as the sample game uses it.</summary>
[Collection(NetworkCollection.Name)]
public class GameServerTests
{
    [Fact]
    public void LogsInAndEchoesInOrder()
    {
        using var server = new GameServerHost(new GameServerSettings { ConnectionKey = TestClient.Key }, TextWriter.Null);
        // Port 0 lets the system pick a free port, so the client must take the real one from
        // EndPoint after Start.
        server.Start(0);
        using var client = new TestClient();
        // The network poll runs only while this flag is on; without it the waits below would time
        // out.
        client.Manager.isOnUpdate = true;
        client.Connect(server.EndPoint!.Port);
        Poll.Until(() => client.Callbacks.Calls.Count == 1, client.Frame, "the connection");
        // A null reason means the connection succeeded.
        Assert.Null(client.Callbacks.Calls[0].Reason);

        client.Manager.SendData(ScriptMessages.Login, new Zanvoria.Messages.LoginRequest { Account = "hero" }.ToByteArray());
        for (int i = 0; i < 500; i++)
        {
            client.Manager.SendData(ScriptMessages.Echo, BitConverter.GetBytes(i));
        }
        // One login reply and 500 echoes make 501. The login was sent first, so its reply is
        // expected at index 0 and echo i at index 1 + i.
        Poll.Until(() => client.Scripts.Count == 501, client.Frame, "the login reply and every echo");

        Assert.Equal(ScriptMessages.LoginReply, client.Scripts[0].Name);
        var reply = Zanvoria.Messages.LoginReply.Parser.ParseFrom(client.Scripts[0].Bytes);
        Assert.Equal((Zanvoria.Messages.ReplyCodes.Ok, "Welcome, hero!"), (reply.Code, reply.Text));
        for (int i = 0; i < 500; i++)
        {
            Assert.Equal(ScriptMessages.Echo, client.Scripts[1 + i].Name);
            Assert.Equal(i, BitConverter.ToInt32(client.Scripts[1 + i].Bytes));
        }
    }

    [Fact]
    public void ClientAndServerDefaultsAgree()
    {
        // The two sides declare these constants separately. Changing one alone would leave a
        // client and server on default settings unable to connect.
        Assert.Equal(GameServerSettings.DefaultConnectionKey, ZanClient.Network.NetworkSettings.DefaultConnectionKey);
        Assert.Equal(GameServerSettings.DefaultPort, ZanClient.Network.NetworkSettings.DefaultServerPort);
    }
}
