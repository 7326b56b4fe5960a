using ZanClient.Manager;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Scripting;

/// <summary>
/// The script debugger's native hook, with the agent as the game loads it and an editor answered in Lua: a
/// breakpoint hits wherever the running code reaches its line, also when the line hook had to be turned off
/// on the way there (calls into other functions, a tail call, an error caught on the way back, a coroutine).
/// </summary>
public sealed class ScriptDebuggerHookTests : IDisposable
{
    private readonly LuaState lua = new(LuaState.ProcessRuntime ?? LuaRuntime.LuaJit, new LuaFileLoader());
    private readonly LuaTable agent;
    private readonly LuaFunction handle;

    public ScriptDebuggerHookTests()
    {
        lua.Preload(LuaCModule.Cjson);
        lua.Preload(LuaCModule.DebugHook);
        // The editor's side: on each stop it asks for the stack, keeps the innermost frame's line, and goes on.
        lua.DoString("""
            local cjson = require("cjson")
            hits = {}
            local pending = {}
            ZanClient = { Manager = { ScriptDebugBridge = {
              Root = function() return "/repo" end,
              Send = function(message)
                local m = cjson.decode(message)
                if m.event == "stopped" then
                  pending = { '{"seq":1,"command":"stackTrace","arguments":{"threadId":' .. m.body.threadId .. '}}', '{"seq":2,"command":"continue"}' }
                elseif m.command == "stackTrace" then
                  hits[#hits + 1] = m.body.stackFrames[1].line
                end
              end,
              Next = function() return table.remove(pending, 1) end } } }
            """, "=editor");
        agent = (LuaTable)lua.DoString(ScriptDebugger.AgentChunk, ScriptDebugger.AgentChunkName)[0]!;
        handle = agent.GetFunction("handle")!;
    }

    public void Dispose()
    {
        handle.Call("""{"seq":3,"command":"disconnect"}""");
        handle.Dispose();
        agent.Dispose();
        lua.Dispose();
    }

    // Each case runs once before the breakpoint is set (with a loop in it hot enough for LuaJIT to compile),
    // then twice with it; the number is how often the breakpoint's line runs in each of those two.
    public static TheoryData<string, string, int> Cases => new()
    {
        {
            "back from calls three deep",
            """
            local function c() return 1 end
            local function b() return c() + 1 end
            local function a() return b() + 1 end
            return function()
              local x = a()
              local y = x + 1 --bp
              return y
            end
            """,
            1
        },
        {
            "through a tail call",
            """
            local function target()
              local z = 1 --bp
              return z
            end
            return function() return target() end
            """,
            1
        },
        {
            "after an error caught below",
            """
            local function fails() error("no") end
            local function middle() fails() end
            return function()
              pcall(middle)
              local after = 1 --bp
              return after
            end
            """,
            1
        },
        {
            "in a coroutine made before the breakpoint",
            """
            local co = coroutine.create(function()
              while true do
                local tick = 1 --bp
                coroutine.yield(tick)
              end
            end)
            return function() coroutine.resume(co) end
            """,
            1
        },
        {
            "in a function a hot loop calls, compiled before the breakpoint",
            """
            local function step(i)
              return i + 1 --bp
            end
            return function(n)
              local sum = 0
              for i = 1, (n or 3) do sum = sum + step(i) end
              return sum
            end
            """,
            3
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABreakpointHitsEachTimeItsLineRuns(string name, string script, int hitsPerRun)
    {
        int line = script.Split('\n').Select((text, i) => (text, i)).Single(l => l.text.Contains("--bp", StringComparison.Ordinal)).i + 1;
        // Named as the game names a script file's chunk ("@" and its path).
        using var run = (LuaFunction)lua.DoString("return assert(loadstring([==[" + script + "]==], \"@t/case.lua\"))()", "load").Single()!;
        run.Call(100_000.0);
        handle.Call("""{"seq":2,"command":"setBreakpoints","arguments":{"source":{"path":"/repo/t/case.lua"},"breakpoints":[{"line":""" + line + "}]}}");

        run.Call(3.0);
        run.Call(3.0);

        object?[] hits = lua.DoString("return unpack(hits)");
        Assert.True(Enumerable.Repeat((object?)(double)line, 2 * hitsPerRun).SequenceEqual(hits), $"{name}: hits on lines {string.Join(", ", hits)}");
    }
}
