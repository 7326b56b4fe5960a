/*
 * Plays a whole login from Lua against the reference server: the script connects, its callback
 * sends a login and an echo, and OnReceived stores what comes back. The C# side registers the
 * manager's members, sets the globals, loads the script and then only pumps frames. Results pass
 * through fields of the Lua table Main, which the test polls and finally reads.
 */
using ZanClient.Manager;
using ZanClient.Network;
using Zanvoria.GameServer;
using Zanvoria.Lua;
using Zanvoria.Lua.Modules;

namespace Zanvoria.Client.Tests.Network;

/// <summary>
/// The sample game's flow from a script's side: switch the manager's update flag on, connect, log in with a
/// pb2-encoded request and read the pb2-decoded reply in Main.OnReceived, against the reference server.
/// </summary>
[Collection(NetworkCollection.Name)]
public class ScriptFlowTests
{
    /// <summary>
    /// The raw string leaves backslashes alone, so Lua itself turns "\0\1\2\255" into four bytes. A
    /// zero and a 255 among them would expose any step that treats the payload as text. OnConnect
    /// takes self because Main is handed to Connect as the owner, while OnReceived is called with
    /// just name and bytes.
    /// </summary>
    private const string MainScript = """
        local pb2 = require "pb2"
        assert(pb2.load(descriptorSet))

        Main = {}

        function Main.Start(port)
            -- Nothing is delivered until the scripts switch the network poll on.
            net.isOnUpdate = true
            net:Connect("127.0.0.1", port, Main, Main.OnConnect)
        end

        function Main.OnConnect(self, reason)
            self.connectReason = reason or "connected"
            if reason == nil then
                net:SendData("Login", pb2.encode("zanvoria.LoginRequest", { account = "hero" }))
                net:SendData("Echo", "\0\1\2\255")
            end
        end

        function Main.OnReceived(name, bytes)
            if name == "LoginReply" then
                local reply = pb2.decode("zanvoria.LoginReply", bytes)
                Main.shown, Main.session = reply.text, reply.session
            elseif name == "Echo" then
                Main.echo = (bytes == "\0\1\2\255") and "same bytes" or "different bytes"
            end
        end
        """;

    [Fact]
    public void ScriptConnectsLogsInAndReadsTheReply()
    {
        using var server = new GameServerHost(new GameServerSettings { ConnectionKey = TestClient.Key }, TextWriter.Null);
        server.Start(0);
        using var client = new TestClient();
        using var lua = new LuaState();
        // Must come before the script is loaded, since its first line requires pb2.
        LuaPb2Module.Preload(lua);
        // The flag is registered on the base class and the methods on the derived one; the script
        // reaches both through the single object net.
        lua.RegisterClass(typeof(BaseManager), "ZanClient.Manager.BaseManager").Field("isOnUpdate");
        lua.RegisterClass(typeof(NetworkManager), "ZanClient.Manager.NetworkManager")
            .Method("Connect").Method("SendData").Property("mClient", readOnly: true);
        // The script loads the descriptors as it is read, so this global has to be set before
        // DoString.
        lua.SetGlobal("descriptorSet", Zanvoria.Messages.GameDescriptorSet.Serialize());
        lua.SetGlobal("net", client.Manager);
        lua.DoString(MainScript, "Main");
        // The delivery the Lua manager's state gets, aimed at this state.
        client.ReceiveWith((name, bytes) => LuaMsgDispatcher.DeliverTo(lua, name, bytes));

        lua.CallFunction("Main.Start", server.EndPoint!.Port);
        // The Lua expression stays nil until both replies have been stored, so the wait does not
        // depend on which comes first.
        Poll.Until(() => lua.DoString("return Main.shown and Main.echo")[0] != null, client.Frame, "the login reply and the echo");

        object?[] seen = lua.DoString("return Main.connectReason, Main.shown, Main.session, Main.echo");
        Assert.Equal("connected", seen[0]);
        Assert.Equal("Welcome, hero!", seen[1]);
        // Converting to double accepts the number whether Lua hands it back as an integer or a
        // float.
        Assert.True(Convert.ToDouble(seen[2]) > 0);
        Assert.Equal("same bytes", seen[3]);
    }
}
