using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Zanvoria.Lua;
using Zanvoria.Lua.Native;

namespace Zanvoria.Bench;

/// <summary>Static functions the binding registers for the call benchmarks.</summary>
public static class LuaBenchMath
{
    public static double Add(double a, double b) => a + b;
}

/// <summary>
/// Calls across the Lua edge, each beside the same operation written by hand on the raw C API:
/// a script calling a native static function with two numbers and one number result, and native
/// code calling a script function the same way. Script loops run 1000 calls per operation.
/// </summary>
[MemoryDiagnoser]
public unsafe class LuaCallBenchmarks
{
    private const int Calls = 1000;
    private static LuaApi? api;

    private LuaState lua = null!;
    private LuaFunction bindingLoop = null!;
    private LuaFunction rawLoop = null!;
    private LuaFunction scriptAdd = null!;
    private int scriptAddRef;

    [ParamsSource(typeof(LuaBenchRuntimes), nameof(LuaBenchRuntimes.All))]
    public LuaRuntime Runtime { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        lua = new LuaState(Runtime, new LuaFileLoader());
        api = lua.Api;
        lua.RegisterClass(typeof(LuaBenchMath), "Bench.Math").Function("Add");
        api.pushcfunction(lua.MainThread, (IntPtr)(delegate* unmanaged<IntPtr, int>)&RawAdd);
        api.setfield(lua.MainThread, LuaApi.GlobalsIndex, "rawadd");
        bindingLoop = (LuaFunction)lua.DoString($"local f = Bench.Math.Add return function() local s = 0 for i = 1, {Calls} do s = f(s, 1) end return s end").Single()!;
        rawLoop = (LuaFunction)lua.DoString($"local f = rawadd return function() local s = 0 for i = 1, {Calls} do s = f(s, 1) end return s end").Single()!;
        lua.DoString("ScriptAdd = function(a, b) return a + b end");
        scriptAdd = lua.GetFunction("ScriptAdd")!;
        api.getfield(lua.MainThread, LuaApi.GlobalsIndex, "ScriptAdd");
        scriptAddRef = api.@ref(lua.MainThread, LuaApi.RegistryIndex);
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    [UnmanagedCallersOnly]
    private static int RawAdd(IntPtr l)
    {
        api!.pushnumber(l, api.tonumber(l, 1) + api.tonumber(l, 2));
        return 1;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public double LuaToNativeBinding() => bindingLoop.Call<double, double, double>(0, 0);

    [Benchmark(OperationsPerInvoke = Calls)]
    public double LuaToNativeRawApi() => rawLoop.Call<double, double, double>(0, 0);

    [Benchmark]
    public double NativeToLuaBinding() => scriptAdd.Call<double, double, double>(1, 2);

    [Benchmark]
    public double NativeToLuaRawApi()
    {
        LuaApi a = api!;
        IntPtr l = lua.MainThread;
        a.rawgeti(l, LuaApi.RegistryIndex, scriptAddRef);
        a.pushnumber(l, 1);
        a.pushnumber(l, 2);
        if (a.pcall(l, 2, 1, 0) != 0)
        {
            throw new InvalidOperationException(a.tostring(l, -1));
        }
        double result = a.tonumber(l, -1);
        a.pop(l, 1);
        return result;
    }
}
