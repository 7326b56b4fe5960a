/*
 * Tests how the engine's frame loop drives scripts: frame events, routines that wait, and the
 * release of Lua objects disposed on other threads. The constructor sets up a headless loop in
 * which each frame lasts 0.02 s, Start attaches a Lua state to a game object through a LuaLooper,
 * and Frames advances the loop by an exact number of frames. Results can therefore be counted in
 * frames instead of real time. Each test disposes its Lua state before Dispose shuts the loop
 * down.
 */
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;

namespace Zanvoria.Lua.Tests;

/// <summary>
/// The tests change process-wide state such as Time.fixedDeltaTime and Log.ConsoleOutput, so this
/// collection must not run beside others.
/// </summary>
[CollectionDefinition("engine world", DisableParallelization = true)]
public sealed class EngineWorldCollection
{
}

/// <summary>The per-frame driver and script routines on a headless engine loop with a fixed 0.02 s step.</summary>
[Collection("engine world")]
public sealed class DriverTests : IDisposable
{
    private readonly EngineLoop loop;
    private readonly LogCapture capture;

    public DriverTests()
    {
        loop = new EngineLoop(new HeadlessPlatformBackend(0.02, 320, 240));
        // Equal to the frame length, so one frame brings one fixed step.
        Time.fixedDeltaTime = 0.02f;
        Log.ConsoleOutput = false;
        capture = Log.Capture();
    }

    public void Dispose()
    {
        // The capture is still open here, so it outlives the shutdown and whatever that logs.
        loop.Shutdown();
        capture.Dispose();
    }

    /// <summary>
    /// The state is started and the routine functions are registered before the looper gets it, so
    /// no frame can run on a half-prepared state. The caller owns the returned state and must
    /// dispose it.
    /// </summary>
    private (LuaState Lua, LuaLooper Looper) Start(LuaRuntime runtime)
    {
        var lua = new LuaState(runtime, new LuaFileLoader());
        var host = new GameObject("Main");
        lua.Start();
        LuaRoutines.Register(lua, host.AddComponent<Host>());
        LuaLooper looper = host.AddComponent<LuaLooper>();
        looper.State = lua;
        return (lua, looper);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            loop.RunFrame();
        }
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void The_driver_raises_frame_late_and_fixed_events(LuaRuntime runtime)
    {
        (LuaState lua, _) = Start(runtime);
        using (lua)
        {
            lua.DoString("""
                seen = {}
                FrameEvents.Update:Add(function(dt) seen[#seen + 1] = "update" end)
                FrameEvents.LateUpdate:Add(function() seen[#seen + 1] = "late" end)
                FrameEvents.FixedUpdate:Add(function(step) seen[#seen + 1] = string.format("fixed %.2f", step) end)
                """);
            Frames(1);
            // The order within a single frame is what matters: fixed step first, then update, then
            // late update.
            Assert.Equal(new object[] { "fixed 0.02", "update", "late" }, lua.DoString("return unpack(seen)"));
        }
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void Script_routines_wait_as_engine_routines(LuaRuntime runtime)
    {
        (LuaState lua, _) = Start(runtime);
        using (lua)
        {
            lua.DoString("""
                marks = {}
                StartCoroutine(function(tag)
                  marks[#marks + 1] = tag .. " start"
                  WaitForNextFrame()
                  marks[#marks + 1] = "next frame"
                  WaitForSeconds(0.1)
                  marks[#marks + 1] = "after seconds"
                  WaitForFixedUpdate()
                  marks[#marks + 1] = "after fixed"
                  WaitForEndOfFrame()
                  marks[#marks + 1] = "end of frame"
                end, "r")
                """);
            // StartCoroutine runs the function at once up to its first wait, so one mark exists
            // before any frame has run.
            Assert.Equal([1.0], lua.DoString("return #marks"));
            Frames(1);
            Assert.Equal([2.0], lua.DoString("return #marks"));
            // Three frames add 0.06 s, less than the 0.1 s wait, so no mark is added. Four more
            // bring it to 0.14 s, which covers the wait and leaves room for the fixed-step and
            // end-of-frame waits.
            Frames(3);
            Assert.Equal([2.0], lua.DoString("return #marks"));
            Frames(4);
            Assert.Equal(
                new object[] { "r start", "next frame", "after seconds", "after fixed", "end of frame" },
                lua.DoString("return unpack(marks)"));
        }
    }

    [Theory]
    [MemberData(nameof(Runtimes.All), MemberType = typeof(Runtimes))]
    public void The_driver_performs_releases_queued_by_other_threads(LuaRuntime runtime)
    {
        (LuaState lua, _) = Start(runtime);
        using (lua)
        {
            var table = (LuaTable)lua.DoString("return {}").Single()!;
            // Disposing from another thread only queues the release, because a Lua state must not
            // be used by two threads at once. Join makes sure that the entry is in the queue
            // before it is counted.
            var worker = new Thread(table.Dispose);
            worker.Start();
            worker.Join();
            Assert.Equal(1, lua.PendingReleaseCount);
            // The looper empties the queue during the frame, on the thread that runs the loop.
            Frames(1);
            Assert.Equal(0, lua.PendingReleaseCount);
        }
    }

    /// <summary>
    /// Needs no code of its own: it is the component handed to LuaRoutines.Register.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }
}
