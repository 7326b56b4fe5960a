using ZanClient.Manager;
using Zanvoria.Lua;

namespace Zanvoria.Bench;

/// <summary>
/// Lua-heavy script work (recursive calls, a table loop, string building) in a state of its own: with no script
/// debugger, or with the debugger's agent loaded and an editor attached, whose breakpoints can be set in a
/// function that is never called and cleared again.
/// </summary>
internal sealed class LuaDebuggerWork : IDisposable
{
    private readonly LuaState lua;
    private readonly LuaFunction work;
    private readonly LuaTable? agent;
    private readonly LuaFunction? handle;
    private int seq = 10;

    public LuaDebuggerWork(LuaRuntime runtime, bool attached)
    {
        lua = new LuaState(runtime, new LuaFileLoader());
        lua.Preload(LuaCModule.Cjson);
        lua.Preload(LuaCModule.DebugHook);
        work = (LuaFunction)LoadFile("bench/work.lua", """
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
            """)!;
        if (!attached)
        {
            return;
        }
        // The agent as the game loads it, with the editor's side of the bridge answered here.
        lua.DoString("""
            ZanClient = { Manager = { ScriptDebugBridge = {
              Root = function() return "/repo" end, Send = function() end, Next = function() return nil end } } }
            """, "=bridge");
        agent = (LuaTable)lua.DoString(ScriptDebugger.AgentChunk, ScriptDebugger.AgentChunkName)[0]!;
        handle = agent.GetFunction("handle")!;
        handle.Call("""{"seq":1,"type":"request","command":"setExceptionBreakpoints","arguments":{"filters":["uncaught"]}}""");
        LoadFile("bench/never.lua", """
            local function neverCalled()
              return 1
            end
            return neverCalled
            """);
    }

    // Runs a chunk named as the game names a script file's ("@" and its path), so that breakpoints can match it.
    private object? LoadFile(string path, string code) =>
        lua.DoString("return assert(loadstring([==[" + code + "]==], \"@" + path + "\"))()", "load").Single();

    /// <summary>Sets (or with false clears) the breakpoint in the function that is never called.</summary>
    public void NeverHitBreakpoint(bool set)
    {
        string lines = set ? """{"line":2}""" : "";
        handle!.Call("""{"seq":""" + seq++ + ""","type":"request","command":"setBreakpoints","arguments":{"source":{"path":"/repo/bench/never.lua"},"breakpoints":[""" + lines + "]}}");
    }

    /// <summary>LuaJIT's compiler off in this state: what running interpreted costs, with no hook at all.</summary>
    public void Interpret() => lua.DoString("jit.off() jit.flush()", "=interpret");

    public double Run() => work.Call<int, double>(0);

    public void Dispose()
    {
        handle?.Dispose();
        agent?.Dispose();
        work.Dispose();
        lua.Dispose();
    }
}
