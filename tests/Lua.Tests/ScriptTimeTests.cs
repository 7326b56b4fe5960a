using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Diagnostics;

namespace Zanvoria.Lua.Tests;

/// <summary>The scripts' time in the frame profile, split by what native code called them for and counted once at the outermost call.</summary>
[Collection("engine world")]
public sealed class ScriptTimeTests : IDisposable
{
    private readonly EngineLoop loop = new(new HeadlessPlatformBackend(0.02, 320, 240));
    private readonly FrameProfiler profiler = new(capacity: 8);

    public ScriptTimeTests() => FrameProfiler.Current = profiler;

    public void Dispose()
    {
        FrameProfiler.Current = null;
        loop.Shutdown();
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void CallInsTimersAndRoutinesAreCountedApart(LuaRuntime runtime)
    {
        using var lua = new LuaState(runtime, new LuaFileLoader());
        lua.Start();
        LuaRoutines.Register(lua, new GameObject("Main").AddComponent<RoutineHost>());
        lua.DoString("""
            calls = 0
            function inner() calls = calls + 1 end
            function outer() reenter() end
            StartCoroutine(function() WaitForNextFrame() inner() end)
            """);
        using LuaFunction inner = lua.GetFunction("inner")!;
        using LuaFunction outer = lua.GetFunction("outer")!;
        lua.SetGlobal("reenter", (Action)(() => inner.Invoke()));

        // No frame under way: nothing is recorded.
        inner.Invoke();
        Assert.Equal(0, profiler.FramesRecorded);

        profiler.BeginFrame();
        outer.Invoke();
        using (ScriptTime.For(ScriptTimeKind.Timers))
        {
            inner.Invoke();
            inner.Invoke();
        }
        inner.Invoke();
        profiler.EndFrame();
        int frame = profiler.FrameAgo(0);
        // The script that called native code that called a script again is one call-in.
        Assert.Equal(2, profiler.ScriptTimeOf(frame, ScriptTimeKind.CallIns).Calls);
        Assert.Equal(2, profiler.ScriptTimeOf(frame, ScriptTimeKind.Timers).Calls);
        Assert.Equal(0, profiler.ScriptTimeOf(frame, ScriptTimeKind.Coroutines).Calls);
        Assert.True(profiler.ScriptTimeOf(frame, ScriptTimeKind.CallIns).Ticks > 0);
        Assert.Equal(ScriptTimeKind.CallIns, ScriptTime.Kind);

        // The loop's next frame resumes the routine after its wait.
        loop.RunFrame();
        frame = profiler.FrameAgo(0);
        Assert.Equal(1, profiler.ScriptTimeOf(frame, ScriptTimeKind.Coroutines).Calls);
        Assert.Equal(0, profiler.ScriptTimeOf(frame, ScriptTimeKind.Timers).Calls);
        Assert.Equal(6.0, lua.DoString("return calls")[0]);
    }

    private sealed class RoutineHost : Behaviour
    {
    }
}
