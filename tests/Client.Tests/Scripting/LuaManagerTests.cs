/*
 * Checks how the Lua manager finds its scripts, exposes native modules and passes results and
 * errors from Lua to C#. Five of the tests go through StartLua, which builds a client world, puts
 * a Main.lua into the folder the chosen mode reads and only then calls Initialize. They then call
 * into the scripts through the returned manager or the static Util helpers. The last two do
 * without it: one leaves Main.lua out, the other lets the entry itself start the repository's game
 * scripts.
 */
using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Scripting;

public class LuaManagerTests
{
    private static LuaManager StartLua(ClientWorld world, string mainScript, bool debugMode)
    {
        world.WriteResource("GameSettings.json", debugMode ? """{ "debugMode": true, "logMode": true }""" : """{ "debugMode": false, "logMode": true }""");
        // The flag is static and outlives a test, so both modes assign it, and before the stage is
        // built.
        AppConst.DebugMode = debugMode;
        world.BuildStage();
        world.AddEntry();
        // Written after the entry starts up: outside developer mode start-up owns the data folder's scripts.
        string folder = debugMode ? Path.Combine(world.Folder, "Lua") : Util.DataPath + "scripts";
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Main.lua"), mainScript);
        var lua = ManagementCenter.GetManager<LuaManager>()!;
        lua.Initialize();
        return lua;
    }

    [Fact]
    public void OutsideDeveloperModeTheOnlyScriptFolderIsTheDataFoldersScripts()
    {
        using var world = new ClientWorld();
        LuaManager lua = StartLua(world, "Main = {}", debugMode: false);
        Assert.Equal(new[] { Path.GetFullPath(Util.DataPath + "scripts") }, lua.State!.Loader.SearchPaths);
    }

    [Fact]
    public void InDeveloperModeTheGameScriptsComeBeforeTheBaseScripts()
    {
        using var world = new ClientWorld();
        LuaManager lua = StartLua(world, "Main = {}", debugMode: true);
        // The comparison covers order as well as content, so swapping the two folders fails here.
        Assert.Equal(
            new[] { Path.GetFullPath(Application.DataPath + "/Lua"), Path.GetFullPath(Application.DataPath + "/LuaBase") },
            lua.State!.Loader.SearchPaths);
    }

    [Fact]
    public void EveryNativeModuleIsRequirableWithoutAScriptFile()
    {
        using var world = new ClientWorld();
        LuaManager lua = StartLua(world, """
            Main = {}
            function Main.Check()
              local names = { "pb2", "struct", "lpeg", "cjson", "cjson.safe", "protobuf.c", "socket.core", "mime.core" }
              for _, name in ipairs(names) do
                assert(require(name), name)
              end
              local cjson = require("cjson")
              local lpeg = require("lpeg")
              local struct = require("struct")
              return cjson.encode({ 1, 2 }), lpeg.match(lpeg.C(lpeg.R("az") ^ 1), "zan9"), struct.unpack("<i", struct.pack("<i", 42))
            end
            """, debugMode: false);

        // The bare name is resolved inside the Main table. The capture takes "zan" and stops at
        // the digit, and 42 survives packing and unpacking. Only the last call of a Lua return
        // list can add extra results, so the first three positions are fixed.
        object?[]? results = Util.CallLuaMethod("Check");

        Assert.NotNull(results);
        Assert.Equal("[1,2]", results![0]);
        Assert.Equal("zan", results[1]);
        // Converting first lets the number arrive as either an integer or a double.
        Assert.Equal(42.0, Convert.ToDouble(results[2]));
    }

    [Fact]
    public void CallFunctionGivesEveryResultOrNothing()
    {
        using var world = new ClientWorld();
        LuaManager lua = StartLua(world, """
            Main = { notAFunction = 5 }
            function Main.Two(a, b) return a + b, "two" end
            function Main.None() end
            """, debugMode: false);
        // Capturing starts after start-up, so the lines come from the calls below.
        using var log = Log.Capture();

        Assert.Equal(new object?[] { 7.0, "two" }, lua.CallFunction("Main.Two", 3, 4)!.Select(v => v is double d ? d : v));
        // A function that returns nothing gives null, not an empty array. A value that can't be
        // called and a missing table give null too instead of throwing.
        Assert.Null(lua.CallFunction("Main.None"));
        Assert.Null(lua.CallFunction("Main.notAFunction"));
        Assert.Null(Util.CallMethod("Nowhere", "Nothing"));
        Assert.Contains(log.Lines, l => l.Text.Contains("Main.notAFunction"));
    }

    [Fact]
    public void AScriptErrorComesOutOfTheCallWithItsMessage()
    {
        using var world = new ClientWorld();
        StartLua(world, """
            Main = {}
            function Main.Fail() error("no gold left") end
            """, debugMode: false);

        var e = Assert.ThrowsAny<Exception>(() => Util.CallLuaMethod("Fail"));
        // Lua puts the chunk name and line in front of the text, hence a search rather than
        // equality.
        Assert.Contains("no gold left", e.Message);
    }

    [Fact]
    public void AMissingMainScriptFailsInitialize()
    {
        using var world = new ClientWorld();
        world.WriteResource("GameSettings.json", """{ "debugMode": false, "logMode": true }""");
        world.BuildStage();
        world.AddEntry();
        // StartLua can't be used here because it would write the very Main.lua that has to be
        // absent.
        var lua = ManagementCenter.GetManager<LuaManager>()!;
        Assert.ThrowsAny<Exception>(lua.Initialize);
    }

    [Fact]
    public void StartUpCallsMainInitializeAndTheCallbackReachesOnInitOK()
    {
        using var world = new ClientWorld();
        world.WriteResource("GameSettings.json", """{ "debugMode": true, "logMode": true }""");
        // The scripts must be in place before AddEntry, because the entry's own start-up runs
        // them; nothing here calls Initialize by hand.
        CopyScripts(Path.Combine(ClientWorld.RepoRoot, "game", "lua"), Path.Combine(world.Folder, "Lua"));
        world.BuildStage();
        using var log = Log.Capture();

        world.AddEntry();
        world.RunFrames(2);

        var lines = log.Lines.Select(l => l.Text).ToList();
        // The whole log is the failure message, which shows how far start-up got.
        Assert.True(lines.Contains("Main.Initialize"), string.Join("\n", lines));
        Assert.True(lines.IndexOf("Initializing TimerManager") < lines.IndexOf("Main.Initialize"));
        Assert.True(lines.IndexOf("Main.Initialize") < lines.IndexOf("Main.OnInitOK"));
        Assert.Single(lines, l => l == "Main.OnInitOK");
    }

    private static void CopyScripts(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*.lua", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
