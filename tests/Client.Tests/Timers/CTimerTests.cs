/*
 * Checks the timer service by driving OnUpdate by hand with chosen time steps, so no real time
 * passes and every firing can be counted exactly. Timers come in three kinds here: C# callbacks,
 * Lua callbacks and tickers that count updates instead of seconds. A first argument of zero to
 * AddTimer makes a timer repeat at the interval given second; a positive one makes it a one-shot
 * with that delay. The failure tests also capture the log, since a throwing callback is reported
 * there and does not escape from OnUpdate. The final test leaves the service aside and runs a
 * CTask on real threads.
 */
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Timers;

public class CTimerTests
{
    // Each test gets its own service: the registry's single instance is process-wide.
    private static CTimer NewTimer() => (CTimer)Activator.CreateInstance(typeof(CTimer), nonPublic: true)!;

    [Fact]
    public void OneShotFiresOnceWhenItsDelayIsReachedAndIsThenDisposed()
    {
        CTimer t = NewTimer();
        int fired = 0;
        t.AddTimer(2f, 0.5f, _ => fired++);
        var ticks = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            t.OnUpdate(0.5f);
            ticks.Add(fired);
        }
        // Four steps of 0.5 reach the delay of 2 exactly, so reaching it is enough to fire. The
        // interval of 0.5 plays no part in a one-shot, and the count stays at 1 afterwards.
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1 }, ticks);
    }

    [Fact]
    public void RepeatingWithRunNowFiresFirstUpdateThenEveryInterval()
    {
        CTimer t = NewTimer();
        var seen = new List<object?>();
        t.AddTimer(0f, 0.5f, p => seen.Add(p), "p", runNow: true);
        // With runNow the first update fires although only 0.1 of the 0.5 interval has passed. The
        // next 0.3 is too little for another call, and the further 0.2 completes the interval.
        t.OnUpdate(0.1f);
        Assert.Equal(new object?[] { "p" }, seen);
        t.OnUpdate(0.3f);
        Assert.Single(seen);
        t.OnUpdate(0.2f);
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// An interval of zero fires on each update. With an interval of 0.5 and a step of 3, six
    /// intervals fit into one update, yet there is one call: missed intervals are not caught up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.016f, 5, 5)]
    [InlineData(0.5f, 3f, 1, 1)]
    [InlineData(0.5f, 3f, 4, 4)]
    public void RepeatingFiresAtMostOncePerUpdate(float interval, float delta, int updates, int expected)
    {
        CTimer t = NewTimer();
        int fired = 0;
        t.AddTimer(0f, interval, _ => fired++);
        for (int i = 0; i < updates; i++)
        {
            t.OnUpdate(delta);
        }
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void RemovedTimerNeverFiresAndNullIsIgnored()
    {
        CTimer t = NewTimer();
        int fired = 0;
        TimerInfo info = t.AddTimer(0f, 0f, _ => fired++);
        t.RemoveTimer(info);
        t.RemoveTimer(null);
        t.OnUpdate(1f);
        t.OnUpdate(1f);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void CallbackRemovingItsOwnOneShotIsHarmless()
    {
        CTimer t = NewTimer();
        TimerInfo? self = null;
        int fired = 0;
        // The callback runs only inside OnUpdate, after AddTimer has returned, so self is already
        // assigned when it is read.
        self = t.AddTimer(1f, 0f, _ =>
        {
            fired++;
            t.RemoveTimer(self);
        });
        t.OnUpdate(1f);
        t.OnUpdate(1f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void SimultaneousTimersFireNewestFirstAndTimersAddedInACallbackWaitAnUpdate()
    {
        CTimer t = NewTimer();
        var order = new List<string>();
        t.AddTimer(0.5f, 0f, _ => order.Add("old"));
        t.AddTimer(0.5f, 0f, _ =>
        {
            order.Add("new");
            t.AddTimer(0.1f, 0f, _ => order.Add("added"));
        });
        // Both are due in the same update and the later one runs first. The timer added meanwhile
        // has a delay of 0.1, shorter than this step of 1, but still waits for the next update.
        t.OnUpdate(1f);
        Assert.Equal(new[] { "new", "old" }, order);
        t.OnUpdate(1f);
        Assert.Equal(new[] { "new", "old", "added" }, order);
    }

    [Fact]
    public void TickersFireAfterTheirFrameCountInReverseOrder()
    {
        CTimer t = NewTimer();
        var calls = new List<(uint, object?, int)>();
        int update = 0;
        // Each entry maps an id to the number of updates to let pass: 0 fires on update 1 and 2
        // fires on update 3. Ids 9 and 11 fall due together and fire in reverse order of entry.
        // Each fires once.
        t.CreateTicker(new Dictionary<uint, uint> { [7] = 0, [9] = 2, [11] = 2 }, "p", (id, p) => calls.Add((id, p, update)));
        for (update = 1; update <= 4; update++)
        {
            // A step of zero shows that tickers count updates, not time.
            t.OnUpdate(0f);
        }
        Assert.Equal(new[] { (7u, (object?)"p", 1), (11u, (object?)"p", 3), (9u, (object?)"p", 3) }, calls);
    }

    [Fact]
    public void AOneShotThatFailsIsLoggedOnceAndDisposedAndTheOthersStillFire()
    {
        using LogCapture log = Log.Capture();
        CTimer t = NewTimer();
        int other = 0;
        var ticked = new List<uint>();
        t.AddTimer(0f, 0f, _ => other++);
        t.AddTimer(0.1f, 0f, _ => throw new InvalidOperationException("boom"));
        t.CreateTicker(new Dictionary<uint, uint> { [3] = 0 }, null, (id, _) => ticked.Add(id));

        // The failing one-shot is newer than the healthy timer and so runs before it. A count of 2
        // for the healthy one proves that the exception did not cut the first update short.
        t.OnUpdate(1f);
        t.OnUpdate(1f);

        Assert.Equal(2, other);
        Assert.Equal(new[] { 3u }, ticked);
        string failure = Assert.Single(log.Errors);
        Assert.Contains("boom", failure);
        // The report must lead back to the code that supplied the callback.
        Assert.Contains(nameof(CTimerTests), failure);
    }

    [Fact]
    public void ARepeatingTimerThatFailsEveryFrameKeepsItsPlaceAndTheHealthyOneKeepsItsRate()
    {
        using LogCapture log = Log.Capture();
        CTimer t = NewTimer();
        int healthy = 0;
        int failing = 0;
        t.AddTimer(0f, 0f, _ => healthy++);
        t.AddTimer(0f, 0f, _ =>
        {
            failing++;
            throw new InvalidOperationException("every frame");
        });
        var failingTicker = new Dictionary<uint, uint> { [1] = 0 };
        t.CreateTicker(failingTicker, null, (_, _) => throw new InvalidOperationException("ticker"));

        for (int frame = 0; frame < 3000; frame++)
        {
            t.OnUpdate(1f / 30f);
        }

        Assert.Equal(3000, healthy);
        Assert.Equal(3000, failing);
        // The first failure in full, then a count every thousand: the log stays small.
        var lines = log.Errors.Where(e => e.Contains("every frame")).ToList();
        // The filter leaves out the ticker's error. With a report every 1000 failures this is 1 +
        // 3 = 4 lines, the last one written at failure 3000.
        Assert.Equal(1 + 3000 / CTimer.RepeatedFailureReport, lines.Count);
        Assert.Contains("3000 times", lines[^1]);
        Assert.Single(log.Errors, e => e.Contains("ticker"));
    }

    [Fact]
    public void AFailingLuaTimerReportsTheScriptTracebackAndKeepsFiring()
    {
        using LogCapture log = Log.Capture();
        using var lua = new LuaState();
        lua.DoString("count = 0\nfunction tick(self) count = count + 1; error('script timer failed') end");
        CTimer t = NewTimer();
        t.AddLuaTimer(0f, 0f, null, lua.GetFunction("tick"), null, false);

        t.OnUpdate(0.1f);
        t.OnUpdate(0.1f);

        // The script counts before it raises its error, so 2 proves that the timer fired again
        // after failing. The second failure adds no log entry.
        Assert.Equal(2L, Convert.ToInt64(lua.DoString("return count")[0]));
        string failure = Assert.Single(log.Errors);
        Assert.Contains("script timer failed", failure);
        Assert.Contains("stack traceback", failure);
        Assert.Contains("CTimer.Fire", failure);
    }

    [Fact]
    public void TaskRunsOffTheFrameThreadAfterItsDelay()
    {
        int frameThread = Environment.CurrentManagedThreadId;
        using var done = new ManualResetEventSlim();
        int workThread = 0;
        bool okRan = false;
        // The completion callback sets the event while the test thread is blocked in Wait, so
        // neither callback may depend on the frame thread. The time limit turns a lost callback
        // into a failure instead of a hang.
        CTask.Queue(() => workThread = Environment.CurrentManagedThreadId, () => { okRan = true; done.Set(); }, 5);
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(okRan);
        Assert.NotEqual(frameThread, workThread);
    }
}
