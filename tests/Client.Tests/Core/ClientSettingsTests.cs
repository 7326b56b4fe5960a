/*
 * Writes a settings file into a temporary folder, loads it and checks the returned ClientSettings
 * together with the static settings that Load also sets: AppConst, NetworkSettings,
 * PlatformSettings and UpdateSettings. Because those are shared by the whole process, each test
 * ends by loading the defaults again.
 */
using ZanClient.Network;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Core;

public sealed class ClientSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zan-settings-").FullName;

    public void Dispose()
    {
        // The folder "none" is never created, so this load finds no file and puts the defaults
        // back before other tests read the static settings.
        ClientSettings.Load(Path.Combine(folder, "none"));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void AMissingFileGivesTheDocumentedDefaults()
    {
        ClientSettings s = ClientSettings.Load(folder);
        Assert.Equal(("http://127.0.0.1:8660/", ".zv", "127.0.0.1", 15940), (s.resUrl, s.extName, s.socketAddress, s.socketPort));
        Assert.Equal(AppConst.SocketPort, NetworkSettings.Current.ServerPort);
        Assert.Equal(Zanvoria.Lua.LuaRuntime.LuaJit, s.luaRuntime);
    }

    [Fact]
    public void TheFileSetsEverySectionAndTheAddressGetsItsSlash()
    {
        File.WriteAllText(Path.Combine(folder, ClientSettings.FileName), """
            {
              // comments and any key case are fine
              "ResUrl": "http://127.0.0.1:9000",
              "socketPort": 16000,
              "connectionKey": "another key",
              "luaRuntime": "Puc",
              "platform": { "adLoadSeconds": 0.25 },
              "updatePublicKey": "AAAA"
            }
            """);

        ClientSettings s = ClientSettings.Load(folder);

        Assert.Equal("http://127.0.0.1:9000/", AppConst.ResUrl);
        Assert.Equal((16000, "another key"), (NetworkSettings.Current.ServerPort, NetworkSettings.Current.ConnectionKey));
        Assert.Equal(Zanvoria.Lua.LuaRuntime.Puc, s.luaRuntime);
        Assert.Equal(0.25f, PlatformSettings.Current.adLoadSeconds);
        Assert.Equal("AAAA", ZanClient.Manager.UpdateSettings.Current.updatePublicKey);
    }

    [Fact]
    public void ScriptsSeeTheConfiguredGameServerAsAppConst()
    {
        File.WriteAllText(Path.Combine(folder, ClientSettings.FileName), """{ "socketAddress": "localhost", "socketPort": 21612 }""");
        ClientSettings.Load(folder);

        using var world = new ScriptInterface.ScriptWorld();
        object?[] values = world.Run("return AppConst.SocketAddress, AppConst.SocketPort");

        // Numbers come back from the script as doubles, so the port is compared with 21612.0 and
        // not with an integer.
        Assert.Equal(new object?[] { "localhost", 21612.0 }, values);
    }

    [Fact]
    public void AMalformedFileIsLoggedAndKeepsTheDefaults()
    {
        // The text is wrong twice: the port is a word and the closing brace is missing. Load must
        // not throw, and the port keeps its default of 15940.
        File.WriteAllText(Path.Combine(folder, ClientSettings.FileName), "{ \"socketPort\": \"many\" ");
        // Capturing has to begin before the load, or the error would be missed.
        using var log = Log.Capture();

        ClientSettings s = ClientSettings.Load(folder);

        Assert.Equal(15940, s.socketPort);
        Assert.Contains(log.Errors, e => e.Contains(ClientSettings.FileName));
    }
}
