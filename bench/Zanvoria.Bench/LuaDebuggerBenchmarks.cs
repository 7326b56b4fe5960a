using BenchmarkDotNet.Attributes;
using ZanClient.Manager;
using Zanvoria.Lua;

namespace Zanvoria.Bench;

/// <summary>
/// Lua-heavy script work (recursive calls, a table loop, string building) with no script debugger, with the
/// debugger's agent loaded and an editor attached but no breakpoint, and with one breakpoint in a function that
/// is never called. The first is the baseline.
/// </summary>
[MemoryDiagnoser]
public class LuaDebuggerBenchmarks
{
    private LuaState lua = null!;
    private LuaFunction work = null!;
    private LuaTable? agent;

    public enum Debugging
    {
        None,
        Attached,
        BreakpointNeverHit,
    }

    [ParamsSource(typeof(LuaBenchRuntimes), nameof(LuaBenchRuntimes.All))]
    public LuaRuntime Runtime { get; set; }

    [Params(Debugging.None, Debugging.Attached, Debugging.BreakpointNeverHit)]
    public Debugging Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        lua = new LuaState(Runtime, new LuaFileLoader());
        lua.Preload(LuaCModule.Cjson);
        work = (LuaFunction)lua.DoString("""
            local function fib(n) if n < 2 then return n end return fib(n - 1) + fib(n - 2) end
            local function unit(i) return { id = i, name = "unit" .. (i % 100), hp = i * 3 } end
            return function(_)
              local total = fib(20)
              local byName = {}
              for i = 1, 5000 do
                local u = unit(i)
                local bucket = byName[u.name]
                if not bucket then bucket = {} byName[u.name] = bucket end
                bucket[#bucket + 1] = u
                total = total + u.hp
              end
              return total
            end
            """, "@bench/work.lua").Single()!;
        if (Mode == Debugging.None)
        {
            return;
        }
        // The agent as the game loads it, with the editor's side of the bridge answered here.
        lua.DoString("""
            ZanClient = { Manager = { ScriptDebugBridge = {
              Root = function() return "/repo" end, Send = function() end, Next = function() return nil end } } }
            """, "=bridge");
        agent = (LuaTable)lua.DoString(ScriptDebugger.AgentChunk, ScriptDebugger.AgentChunkName)[0]!;
        using LuaFunction handle = agent.GetFunction("handle")!;
        handle.Call("""{"seq":1,"type":"request","command":"setExceptionBreakpoints","arguments":{"filters":["uncaught"]}}""");
        lua.DoString("""
            local function neverCalled()
              return 1
            end
            return neverCalled
            """, "@bench/never.lua");
        if (Mode == Debugging.BreakpointNeverHit)
        {
            handle.Call("""{"seq":2,"type":"request","command":"setBreakpoints","arguments":{"source":{"path":"/repo/bench/never.lua"},"breakpoints":[{"line":2}]}}""");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        agent?.Dispose();
        work.Dispose();
        lua.Dispose();
    }

    [Benchmark]
    public double Work() => work.Call<int, double>(0);
}
