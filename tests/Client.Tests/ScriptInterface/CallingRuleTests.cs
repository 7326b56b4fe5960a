/*
 * Checks how a call from Lua is matched to a C# member: which argument lists are refused and with
 * what message, which trailing arguments may be left out, and how a Lua function serves as a
 * callback. Each test starts its own script world and runs chunks in it, then looks at the
 * returned values, the failure message or the files written. The timer tests fetch the timer
 * object that the script made and step it by hand, so no frames are needed for them.
 */
using ZanClient.Component;
using ZanClient.Manager;

namespace Zanvoria.Client.Tests.ScriptInterface;

public class CallingRuleTests
{
    /// <summary>
    /// Each row pairs a call with text its error must contain. The rows cover too few arguments,
    /// too many, and a wrong type. A constructor is reported as a "ctor method" ending in New, and
    /// a call on an instance is still reported under the class's name: New():AddTimer(1, 0) gives
    /// CTimer.AddTimer.
    /// </summary>
    public static TheoryData<string, string> Mismatches => new()
    {
        { "ZanClient.Component.CTimer.New():AddTimer(1, 0)", "invalid arguments to method: ZanClient.Component.CTimer.AddTimer" },
        { "ZanClient.Component.CTimer.New():AddTimer('soon', 0, function() end)", "invalid arguments to method: ZanClient.Component.CTimer.AddTimer" },
        { "ZanClient.Data.MapData.New(1)", "invalid arguments to ctor method: ZanClient.Data.MapData.New" },
        { "ItemTableItem.New('x')", "invalid arguments to ctor method: ItemTableItem.New" },
        { "BaseBehaviour.Destroy()", "invalid arguments to method: BaseBehaviour.Destroy" },
        { "BaseBehaviour.Destroy(nil, 1, 2)", "invalid arguments to method: BaseBehaviour.Destroy" },
        { "ManagementCenter.GetManager('NetworkManager'):SendData('Login')", "invalid arguments to method: ZanClient.Manager.NetworkManager.SendData" },
        { "ManagementCenter.GetManager('NetworkManager'):SendData('Login', 5)", "invalid arguments to method: ZanClient.Manager.NetworkManager.SendData" },
        { "ManagementCenter.GetManager('NetworkManager'):Connect('127.0.0.1', 'port', Main, print)", "invalid arguments to method: ZanClient.Manager.NetworkManager.Connect" },
        { "ZanClient.Utility.Util.LuaPath('a', 'b')", "invalid arguments to method: ZanClient.Utility.Util.LuaPath" },
        { "ZanClient.Utility.Util.UpdateLoadingProgress('loading', 1)", "invalid arguments to method: ZanClient.Utility.Util.UpdateLoadingProgress" },
        { "ManagementCenter.GetManager('ShaderManager'):LoadShaders(1)", "invalid arguments to method: ZanClient.Manager.ShaderManager.LoadShaders" },
        { "ZanClient.Component.VarType.IntToEnum('eight')", "invalid arguments to method: ZanClient.Component.VarType.IntToEnum" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void ACallThatMatchesNoFormFailsNamingTheMember(string call, string message)
    {
        using var world = new ScriptWorld();
        Assert.Contains(message, world.Failure(call));
    }

    // Members whose trailing parameters have defaults, called without them.
    public static TheoryData<string> TrailingDefaults => new()
    {
        "ZanClient.Utility.Util.UpdateLoadingProgress('loading', 1, 2)",
        "ManagementCenter.GetManager('ShaderManager'):LoadShaders()",
    };

    /// <summary>
    /// There is no assertion here: the test passes when neither the call nor the two frames after
    /// it throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrailingDefaults))]
    public void AMemberWithTrailingDefaultsIsCalledWithoutThem(string call)
    {
        using var world = new ScriptWorld();
        ManagementCenter.GetManager<ResourceManager>()!.Initialize();

        world.Run(call);
        world.World.RunFrames(2);
    }

    [Fact]
    public void CopyDirWithoutAFilterCopiesEveryFile()
    {
        using var world = new ScriptWorld();
        string source = Path.Combine(world.World.Folder, "copy-from");
        string target = Path.Combine(world.World.Folder, "copy-to");
        Directory.CreateDirectory(Path.Combine(source, "sub"));
        File.WriteAllText(Path.Combine(source, "a.lua"), "a");
        File.WriteAllText(Path.Combine(source, "sub", "b.meta"), "b");

        world.Run($"ZanClient.Utility.Util.CopyDir('{source}', '{target}')");
        // The third argument is an extension to leave out, so this second copy has a.lua but not
        // sub/b.meta, while the copy above has both.
        world.Run($"ZanClient.Utility.Util.CopyDir('{source}', '{target}-filtered', '.meta')");

        Assert.Equal("a", File.ReadAllText(Path.Combine(target, "a.lua")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(target, "sub", "b.meta")));
        Assert.False(File.Exists(Path.Combine(target + "-filtered", "sub", "b.meta")));
        Assert.True(File.Exists(Path.Combine(target + "-filtered", "a.lua")));
    }

    [Fact]
    public void AddTimerTakesItsTrailingDefaults()
    {
        using var world = new ScriptWorld();
        // The three timers differ only in how many arguments they are given: four, three and five,
        // in the order of the return values. The C# variables below are named after those counts.
        object?[] timers = world.Run("""
            local timer = ZanClient.Component.CTimer.New()
            local f = function() end
            return timer:AddTimer(1, 0.5, f, "p"), timer:AddTimer(1, 0.5, f), timer:AddTimer(1, 0.5, f, "p", true)
            """);

        var four = Assert.IsType<TimerInfo>(timers[0]);
        var three = Assert.IsType<TimerInfo>(timers[1]);
        var five = Assert.IsType<TimerInfo>(timers[2]);
        Assert.Equal(("p", 0f), (four.param, four.tick));
        // A parameter left out arrives as null, and without the last flag the tick starts at 0.
        // Passing true starts it at 0.5, the same number as the second argument.
        Assert.Equal((null, 0f), (three.param, three.tick));
        Assert.Equal(("p", 0.5f), (five.param, five.tick));
    }

    [Fact]
    public void AScriptFunctionGivenForACallableIsCalledWithTheCallablesArguments()
    {
        // AddTimer calls its function with the parameter alone. AddLuaTimer also takes a table,
        // here Main, and passes it first, so its function can reach the list as self.fired.
        using var world = new ScriptWorld("""
            Main = { fired = {} }
            local timer = ZanClient.Component.CTimer.New()
            Main.timers = timer
            timer:AddTimer(0.05, 0, function(param) table.insert(Main.fired, param) end, "boom")
            timer:AddLuaTimer(0.05, 0, Main, function(self, param) table.insert(self.fired, param) end, "bang", false)
            """);

        // One step of 0.1 is past the 0.05 of both timers, so both fire in it.
        Assert.IsType<CTimer>(world.Run("return Main.timers")[0]).OnUpdate(0.1f);

        // Sorting first keeps the check independent of which timer fired first: "bang" sorts
        // before "boom".
        Assert.Equal(new object?[] { "bang", "boom" }, world.Run("table.sort(Main.fired) return Main.fired[1], Main.fired[2]"));
    }

    [Fact]
    public void RemoveTimerStopsATimerTheScriptHolds()
    {
        using var world = new ScriptWorld("""
            Main = { count = 0, timers = ZanClient.Component.CTimer.New() }
            Main.timer = Main.timers:AddTimer(0, 0.01, function() Main.count = Main.count + 1 end)
            """);
        var timers = Assert.IsType<CTimer>(world.Run("return Main.timers")[0]);

        // The first step of 0.02 is past the 0.01 interval and counts once. After the removal two
        // more steps of the same length must leave the count at 1.
        timers.OnUpdate(0.02f);
        world.Run("Main.timers:RemoveTimer(Main.timer)");
        timers.OnUpdate(0.02f);
        timers.OnUpdate(0.02f);

        Assert.Equal(1.0, world.Run("return Main.count")[0]);
    }
}
