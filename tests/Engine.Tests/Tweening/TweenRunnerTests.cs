/*
 * Tests the tween runner on its own: timing, easing, loops, callbacks, kills, pausing, recycling
 * and the checks on settings. Each test has a new runner and a value field that begins at 0. Time
 * passes only through Tick, so expected values can be worked out from the number of frames.
 * Settings that shape the timing must be made before the first tick, while a tween's start value
 * is read only once its delay is over.
 */
using System.Numerics;
using Zanvoria.Engine.Tweening;

namespace Zanvoria.Engine.Tests.Tweening;

public class TweenRunnerTests
{
    private readonly TweenRunner runner = new();
    private float value;

    private Tweener<float> ValueTo(float end, float duration) => runner.To(() => value, v => value = v, end, duration);

    /// <summary>
    /// Passes the same step as scaled and as real time, so tests of the time scale call Tick
    /// directly.
    /// </summary>
    private void Frames(int count, float dt = 0.1f)
    {
        for (var i = 0; i < count; i++)
            runner.Tick(dt, dt);
    }

    [Fact]
    public void DefaultCurveIsOutQuad_AndTheStartValueIsReadWhenTheTweenStarts()
    {
        ValueTo(10f, 1f).SetDelay(0.2f);
        value = 2f; // changed after creation, before the delay is over
        Frames(2);
        Assert.Equal(2f, value);

        Frames(5); // 0.5 s into the tween
        // Seven frames less the 0.2 s delay leave 0.5 s. OutQuad at 0.5 is 0.75, so the value is 2
        // + 8 * 0.75 = 8.
        Assert.Equal(2f + 8f * 0.75f, value, 1e-4f);
    }

    [Fact]
    public void Completion_FiresCallbacksInOrderAndKills()
    {
        var calls = new List<string>();
        var tween = ValueTo(1f, 0.25f).SetEase(Ease.Linear)
            .OnStart(() => calls.Add("start"))
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        tween.OnUpdate(() => calls.Add("update"));

        // The tween lasts 0.25 s and ends in the third tick. The extra 0.05 s is dropped, the
        // value lands on 1 exactly, and that tick still reports its update before the step and the
        // completion.
        Frames(3);

        Assert.Equal(1f, value);
        Assert.Equal(["start", "update", "update", "update", "step", "complete", "kill"], calls);
        Assert.False(tween.IsActive);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void Completion_FallsInTheFrameTheLengthSays_DespiteFloatFrameTimes()
    {
        var done = 0;
        ValueTo(1f, 1f).SetDelay(0.5f).OnComplete(() => done++);
        // 0.5 s of delay and 1 s of tween make 75 frames of 0.02 s. Summed as floats, the steps
        // can drift off 1.5, and completion must come neither a frame early nor a frame late.
        Frames(74, 0.02f);
        Assert.Equal(0, done);
        Frames(1, 0.02f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ZeroDuration_CompletesOnTheNextTick()
    {
        var done = 0;
        ValueTo(5f, 0f).OnComplete(() => done++);
        // Creating the tween writes nothing, not even with a zero length. The end value arrives
        // with the next tick.
        Assert.Equal(0f, value);
        Frames(1);
        Assert.Equal(5f, value);
        Assert.Equal(1, done);
    }

    [Theory]
    // loops, type, seconds elapsed, expected value (linear 0 -> 10 over 1 s)
    [InlineData(3, LoopType.Restart, 1.5f, 5f)]
    [InlineData(3, LoopType.Restart, 9f, 10f)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(2, LoopType.Yoyo, 5f, 0f)]
    [InlineData(3, LoopType.Incremental, 2.5f, 25f)]
    [InlineData(3, LoopType.Incremental, 5f, 30f)]
    [InlineData(-1, LoopType.Yoyo, 101.25f, 7.5f)]
    [InlineData(-1, LoopType.Restart, 1000.5f, 5f)]
    public void Loops_FollowTheirKind(int loops, LoopType type, float seconds, float expected)
    {
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // One large tick must cross several cycles at once. Yoyo at 1.25 s is a quarter into its
        // way back, so 7.5. Incremental at 2.5 s has two finished cycles worth 20 plus half a
        // cycle worth 5.
        runner.Tick(seconds, seconds);
        Assert.Equal(expected, value, 1e-3f);
        // Each cycle lasts 1 s, so a finite tween is alive while the elapsed seconds are fewer
        // than its loops. A negative count never ends.
        Assert.Equal(loops < 0 || seconds < loops, tween.IsActive);
    }

    [Fact]
    public void StepComplete_FiresPerCycleAndCompleteOnce()
    {
        int steps = 0, completes = 0;
        ValueTo(1f, 0.2f).SetLoops(3).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Three cycles need 0.6 s. The frames beyond that show that a finished tween fires nothing
        // more.
        Frames(10);
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Kill_WithoutCompleting_SkipsCompletion()
    {
        var done = false;
        var killed = false;
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true).OnKill(() => killed = true);
        Frames(3);
        tween.Kill();
        Frames(10);
        Assert.Equal(3f, value, 1e-4f);
        Assert.False(done);
        Assert.True(killed);
    }

    [Fact]
    public void Kill_WithCompleting_JumpsToTheEndAndFiresCompletionOnce()
    {
        var calls = new List<string>();
        var tween = ValueTo(10f, 1f).SetDelay(5f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        value = 4f;
        // The tween is still in its 5 s delay, so completing has to skip the delay as well.
        tween.Kill(complete: true);
        Assert.Equal(10f, value);
        Assert.Equal(["complete", "kill"], calls);
        // A second kill finds a dead tween and must fire no callback again.
        tween.Kill(complete: true);
        Assert.Equal(["complete", "kill"], calls);
    }

    [Fact]
    public void KillByTargetOrId_OnlyTouchesThoseTweens()
    {
        var target = new object();
        float other = 0f;
        ValueTo(10f, 1f).SetTarget(target);
        runner.To(() => other, v => other = v, 10f, 1f).SetId("hud");
        Assert.True(runner.IsTweening(target));

        // Kill returns how many tweens it ended. This one dies before its first tick, so value
        // stays 0.
        Assert.Equal(1, runner.Kill(target));
        Frames(5);
        Assert.Equal(0f, value);
        Assert.True(other > 0f);
        Assert.False(runner.IsTweening(target));
        // The same call also matches an id, and this tween is still running after half of its
        // second.
        Assert.Equal(1, runner.Kill("hud"));
    }

    [Fact]
    public void PauseAndPlay_StopAndResumeTime()
    {
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear);
        Frames(2);
        tween.Pause();
        Frames(5);
        Assert.Equal(2f, value, 1e-4f);
        // A paused tween is not counted as playing, and the time spent in pause is not caught up
        // later.
        Assert.Equal(0, runner.PlayingCount);
        tween.Play();
        Frames(2);
        Assert.Equal(4f, value, 1e-4f);
    }

    [Fact]
    public void AutoKillOff_KeepsTheTweenForRestart()
    {
        var completes = 0;
        var tween = ValueTo(10f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        Frames(6);
        // Without auto-kill a finished tween stays active but no longer plays, which is what
        // allows the restart.
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);

        tween.Restart();
        // Restart writes the start value at once, without waiting for a tick.
        Assert.Equal(0f, value);
        Frames(6);
        Assert.Equal(10f, value);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void IndependentUpdate_IgnoresTheTimeScale()
    {
        float scaled = 0f, real = 0f;
        runner.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        runner.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // The first argument is scaled time and the second real time. A scaled step of 0 acts like
        // a frozen game clock.
        runner.Tick(0f, 0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 1e-5f);
    }

    [Fact]
    public void Relative_AddsTheEndValueToTheStart()
    {
        var position = new Vector3(1f, 2f, 3f);
        runner.To(() => position, v => position = v, new Vector3(0f, 3f, 0f), 1f).SetRelative();
        // One frame more than the 1 s needs. Only Y moves, from 2 to 2 + 3, and the last step
        // lands exactly on the sum.
        Frames(11);
        Assert.Equal(new Vector3(1f, 5f, 3f), position);
    }

    [Fact]
    public void ColorAndVectorTweens_Interpolate()
    {
        var color = new Color(1f, 0.5f, 0f, 1f);
        var size = new Vector2(100f, 50f);
        runner.To(() => color, c => color = c, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        runner.To(() => size, s => size = s, new Vector2(120f, 60f), 1f).SetEase(Ease.Linear);
        Frames(5);
        Assert.Equal(0.5f, color.a, 1e-4f);
        Assert.Equal(0.5f, color.g, 1e-4f);
        Assert.Equal(110f, size.X, 1e-3f);
        Assert.Equal(55f, size.Y, 1e-3f);
    }

    [Fact]
    public void Snapping_RoundsToWholeUnits()
    {
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetSnapping();
        runner.Tick(0.33f, 0.33f);
        // The raw value is 3.3. Snapping rounds what is written and not the progress behind it.
        Assert.Equal(3f, value);
    }

    [Fact]
    public void TweensCreatedInACallback_StartInTheNextTick()
    {
        float second = 0f;
        ValueTo(1f, 0.1f).OnComplete(() => runner.To(() => second, v => second = v, 1f, 0.1f).SetEase(Ease.Linear));
        // The second tween is as long as one frame. Had it been run in the tick that created it,
        // it would already be at 1 here.
        Frames(1);
        Assert.Equal(0f, second);
        Frames(1);
        Assert.Equal(1f, second);
    }

    [Fact]
    public void KillFromACallback_DuringATick_LeavesOtherTweensRunning()
    {
        float a = 0f, b = 0f, c = 0f;
        Tween? tb = null;
        // This tween runs first because it was created first, so it kills tb before tb has moved.
        // The third tween shows that a removal during the loop does not skip a neighbour. On the
        // second tick the kill meets a tween that is already dead. The variable is filled in
        // below, before any tick uses it.
        runner.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnUpdate(() => tb!.Kill());
        tb = runner.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        runner.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear);
        Frames(2);
        Assert.Equal(0.2f, a, 1e-4f);
        Assert.Equal(0f, b);
        Assert.Equal(0.2f, c, 1e-4f);
    }

    [Fact]
    public void FailingCallback_IsLoggedAndTheTweenGoesOn()
    {
        using var log = Log.Capture();
        var killed = false;
        // The callback throws on each update. The runner must log that, still reach the end value
        // and still fire the kill callback.
        ValueTo(1f, 0.2f).OnUpdate(() => throw new InvalidOperationException("script error")).OnKill(() => killed = true);
        Frames(3);
        Assert.Equal(1f, value);
        Assert.True(killed);
        Assert.Contains(log.Errors, e => e.Contains("script error"));
    }

    [Fact]
    public void Recycling_ReusesKilledTweensAndDropsTheirReferences()
    {
        runner.RecycleByDefault = true;
        var first = ValueTo(1f, 0.1f).SetTarget("t").OnComplete(() => value = 99f);
        Frames(1);
        Assert.Equal(1, runner.PooledCount);
        // A pooled tween must let go of its target, or the pool would keep that object alive.
        Assert.Null(first.Target);

        var second = ValueTo(2f, 0.1f);
        // The old reference now points at the new tween. With recycling on, a reference kept after
        // a kill may therefore control something else.
        Assert.Same(first, second);
        Assert.Equal(0, runner.PooledCount);
        Frames(1);
        Assert.Equal(2f, value); // the old completion callback is gone
    }

    [Fact]
    public void WithoutRecycling_NothingIsPooled()
    {
        ValueTo(1f, 0.1f);
        Frames(1);
        Assert.Equal(0, runner.PooledCount);
    }

    [Fact]
    public void Tick_AtSteadyStateAllocatesNothing()
    {
        runner.RecycleByDefault = true;
        var values = new float[50];
        for (var i = 0; i < values.Length; i++)
        {
            // The lambdas need a copy for each pass. They would otherwise share i, which is 50
            // after the loop and out of range.
            var index = i;
            runner.To(() => values[index], v => values[index] = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        // Work done only at the start of a tween may allocate, so it is run before the
        // measurement.
        Frames(3, 0.016f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // 200 frames are 3.2 s, more than six cycles of 0.5 s, so the turning points of the loops
        // are measured too.
        Frames(200, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void BadSettings_AreClearErrors()
    {
        var tween = ValueTo(1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(2, (LoopType)7));
        // Settings are checked when they are made, so the error appears at the faulty call and not
        // in a later tick.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase((Ease)40));
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, float.NaN));
    }

    [Fact]
    public void TimingSettingsAfterTheStart_AreIgnoredWithAWarning()
    {
        using var log = Log.Capture();
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear);
        Frames(2);
        // The tween has run for 0.2 s, so both settings are refused. It still ends after ten
        // frames in all, with one warning per setting.
        tween.SetDelay(5f).SetLoops(3);
        Frames(8);
        Assert.Equal(10f, value, 1e-4f);
        Assert.False(tween.IsActive);
        Assert.Equal(2, log.OfLevel(LogLevel.Warning).Count);
    }

    [Fact]
    public void EaseUnset_TakesTheRunnersDefault()
    {
        runner.DefaultEase = Ease.Linear;
        ValueTo(10f, 1f).SetEase(Ease.Unset);
        Frames(5);
        // Linear gives 5 at half time, where the usual OutQuad would give 7.5.
        Assert.Equal(5f, value, 1e-4f);
    }
}
