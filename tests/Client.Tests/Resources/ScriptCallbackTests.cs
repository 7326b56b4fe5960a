/*
 * Checks how a bundle request treats the script function passed along with it. A Lua state and a
 * resource world are set up per test, with one bundle, ui/login.zv, holding two text assets. The
 * script function records its calls in the globals calls and got, which the tests read back after
 * the world has settled.
 */
using System.Text;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Resources;

public sealed class ScriptCallbackTests : IDisposable
{
    private readonly ResourceWorld _w = new();
    private readonly LuaState _lua = new(LuaState.ProcessRuntime ?? LuaRuntime.LuaJit, new LuaFileLoader());

    public ScriptCallbackTests()
    {
        _w.WriteManifest(("ui/login.zv", []));
        _w.InitManifest();
        var writer = new BundleWriter();
        writer.Add("a", AssetKind.Text, Encoding.UTF8.GetBytes("A"));
        writer.Add("b", AssetKind.Text, Encoding.UTF8.GetBytes("B"));
        _w.WriteBundle("ui/login.zv", writer);
        _lua.DoString("calls = 0; got = nil; function cb(objs) calls = calls + 1; got = objs end");
    }

    public void Dispose()
    {
        _lua.Dispose();
        _w.Dispose();
    }

    [Fact]
    public void The_script_gets_the_same_array_as_one_argument_after_the_native_callback_and_its_reference_is_released()
    {
        LuaFunction func = _lua.GetFunction("cb")!;
        EngineObject?[]? native = null;
        // The marker tells a native callback that never ran from one that ran before the script:
        // only the latter reads nil from got and turns this to null.
        object? scriptValueDuringNative = "unset";

        _w.Bundles.LoadAsset("ui/login", ["a", "b"], typeof(TextAsset), objs =>
        {
            native = objs;
            scriptValueDuringNative = _lua.GetGlobal("got");
        }, func);
        _w.Settle();

        Assert.Null(scriptValueDuringNative);
        Assert.Equal(1L, Convert.ToInt64(_lua.GetGlobal("calls")));
        // Same rather than Equal: the script must receive the very array instance, not a copy or
        // its elements spread over several arguments.
        Assert.Same(native, _lua.GetGlobal("got"));
        Assert.False(func.IsAlive);
    }

    [Fact]
    public void A_dropped_request_never_calls_the_script_and_gives_its_reference_up()
    {
        LuaFunction unresolved = _lua.GetFunction("cb")!;
        LuaFunction unopenable = _lua.GetFunction("cb")!;

        // The manifest lists only ui/login.zv, so neither request can be served. The second gets
        // far enough to log its bundle path.
        _w.Bundles.LoadAsset("Nowhere", ["a"], typeof(TextAsset), null, unresolved);
        _w.Bundles.LoadAsset("ui/missing", ["a"], typeof(TextAsset), null, unopenable);
        _w.Settle();

        Assert.Equal(0L, Convert.ToInt64(_lua.GetGlobal("calls")));
        Assert.False(unresolved.IsAlive);
        Assert.False(unopenable.IsAlive);
        Assert.Contains("OnLoadAsset--->>>ui/missing.zv", _w.Capture.Errors);
    }
}
