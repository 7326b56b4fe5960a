/*
 * Tests how a sequence places tweens, intervals and callbacks on one timeline and plays, loops,
 * completes, kills and recycles them as a unit. Each test has its own runner, ticked by hand, and
 * two float fields that the tweens write to. The order matters: tweens are added before they or
 * the sequence have been ticked, and from then on only the sequence controls them.
 */
using Zanvoria.Engine.Tweening;

namespace Zanvoria.Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly TweenRunner runner = new();
    private float a;
    private float b;

    /// <summary>
    /// The getter runs when the tween starts, not here. Linear easing keeps expected values simple:
    /// A(10f, 1f) stands at 5 after five frames of 0.1 s.
    /// </summary>
    private Tweener<float> A(float end, float duration) => (Tweener<float>)runner.To(() => a, v => a = v, end, duration).SetEase(Ease.Linear);

    private Tweener<float> B(float end, float duration) => (Tweener<float>)runner.To(() => b, v => b = v, end, duration).SetEase(Ease.Linear);

    private void Frames(int count, float dt = 0.1f)
    {
        for (var i = 0; i < count; i++)
            runner.Tick(dt, dt);
    }

    [Fact]
    public void AppendedTweens_RunOneAfterAnotherAndReadTheirStartLate()
    {
        var s = runner.Sequence()
            .Append(A(10f, 1f))
            .Append(runner.To(() => a, v => a = v, 0f, 1f).SetEase(Ease.Linear));
        Assert.Equal(2f, s.Duration);

        Frames(5);
        Assert.Equal(5f, a, 1e-4f);
        Frames(10);
        Assert.Equal(5f, a, 1e-4f); // the second one started from 10, where the first ended
        Frames(5);
        Assert.Equal(0f, a, 1e-4f);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void JoinAndInsert_PlaceTweensSideBySide()
    {
        // Join starts B together with A, and the inserted tween ends at 0.6 s, so B alone sets the
        // length of 2 s. After 0.5 s both fields read 5: 10 * 0.5 and 20 * 0.25.
        var s = runner.Sequence().Append(A(10f, 1f)).Join(B(20f, 2f)).Insert(0.5f, runner.To(() => 0f, _ => { }, 1f, 0.1f));
        Assert.Equal(2f, s.Duration);
        Frames(5);
        Assert.Equal(5f, a, 1e-4f);
        Assert.Equal(5f, b, 1e-4f);
    }

    [Fact]
    public void CallbacksIntervalsAndChildCompletion_FireInTimelineOrder()
    {
        var calls = new List<string>();
        runner.Sequence()
            .AppendCallback(() => calls.Add("begin"))
            .AppendInterval(0.25f)
            .Append(A(1f, 0.2f).OnComplete(() => calls.Add("a done")))
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("sequence done"));

        Frames(1);
        Assert.Equal(["begin"], calls);
        Frames(10);
        // "a done" and "end" both fall at 0.45 s (0.25 + 0.2), so items at the same time must fire
        // in timeline order.
        Assert.Equal(["begin", "a done", "end", "sequence done"], calls);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void YoyoLoops_PlayTheTimelineBackwards()
    {
        var s = runner.Sequence().Append(A(10f, 1f)).SetLoops(2, LoopType.Yoyo);
        // After 1.5 s the second cycle is halfway back from 10, and at 2 s it is at the start
        // again.
        Frames(15);
        Assert.Equal(5f, a, 1e-3f);
        Frames(5);
        Assert.Equal(0f, a, 1e-3f);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void RestartLoops_RunTheTimelineAgainFromTheStartValues()
    {
        var starts = 0;
        runner.Sequence().AppendCallback(() => starts++).Append(A(10f, 1f)).SetLoops(3);
        // At 2.5 s the third cycle is half done. The callback at time 0 has fired once per cycle,
        // and each cycle has begun again from 0.
        Frames(25);
        Assert.Equal(5f, a, 1e-3f);
        Assert.Equal(3, starts);
    }

    [Fact]
    public void KillingTheSequence_KillsItsTweens_AndTheyCannotBeControlledAlone()
    {
        using var log = Log.Capture();
        var child = A(10f, 1f);
        var killed = false;
        child.OnKill(() => killed = true);
        var s = runner.Sequence().Append(child);

        // A direct kill of a child is refused with a warning, since it would leave a hole in the
        // timeline.
        child.Kill();
        Assert.True(child.IsActive);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("belongs to a sequence"));
        Assert.Equal(0, runner.Kill(child));

        Frames(2);
        s.Kill();
        Assert.True(killed);
        Frames(2);
        // Two frames at 10 per second give 2, and the two frames after the kill add nothing.
        Assert.Equal(2f, a, 1e-4f);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void CompletingTheSequence_JumpsEveryTweenToItsEnd()
    {
        var done = 0;
        var s = runner.Sequence().Append(A(10f, 1f)).Append(B(3f, 1f).OnComplete(() => done++));
        // No tick has run yet, so this also has to carry B, which has not started, to its end and
        // fire its completion.
        s.Complete();
        Assert.Equal(10f, a);
        Assert.Equal(3f, b);
        Assert.Equal(1, done);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Recycling_ReclaimsTheSequenceAndItsTweensOnce()
    {
        runner.RecycleByDefault = true;
        runner.Sequence().Append(A(1f, 0.1f)).Append(B(1f, 0.1f));
        Frames(3);
        // The sequence and its two tweens make three. A tween returned both by itself and by its
        // sequence would raise the count.
        Assert.Equal(3, runner.PooledCount);
        Assert.Equal(0, runner.ActiveCount);

        var again = runner.Sequence().Append(A(2f, 0.1f));
        // The new sequence and its one tween take two of the three pooled objects.
        Assert.Equal(1, runner.PooledCount);
        Frames(2);
        Assert.Equal(2f, a);
        Assert.False(again.IsActive);
    }

    [Fact]
    public void Misuse_IsAClearError()
    {
        var started = A(1f, 1f);
        Frames(1);
        var s = runner.Sequence();
        Assert.Throws<InvalidOperationException>(() => s.Append(started));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
        // An endless tween has no finite length, so nothing could be placed after it.
        Assert.Throws<InvalidOperationException>(() => s.Append(B(1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => s.Append(new TweenRunner().To(() => 0f, _ => { }, 1f, 1f)));
        var child = B(1f, 1f);
        s.Append(child);
        Assert.Throws<InvalidOperationException>(() => runner.Sequence().Append(child));
        // The first tick starts the sequence, which closes its timeline to further additions.
        Frames(1);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }
}
