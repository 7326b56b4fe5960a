namespace Zanvoria.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks that plays as one tween: placed tweens start when the timeline reaches
/// them (reading their start values then) and follow it, looping and back-and-forth included. Build it right
/// after creating it, before it starts; its curve is linear unless set.
/// </summary>
public sealed class Sequence : Tween
{
    private const float EndTolerance = 1e-5f;

    private readonly List<Placed> tweens = new();
    private readonly List<TimedCallback> callbacks = new();
    private float lastPlacement;
    private float lastTime;
    private int lastLoop;

    private struct Placed(Tween tween, float start)
    {
        public readonly Tween Tween = tween;
        public float Start = start;
        public float Applied = -1f;
    }

    private readonly record struct TimedCallback(float Time, Action Action);

    /// <summary>Places <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Places <paramref name="tween"/> where the last placed tween starts, so the two run together.</summary>
    public Sequence Join(Tween tween) => Insert(lastPlacement, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atPosition"/> seconds into the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckBuildable();
        if (tween == this || tween.Nested || !tween.IsActive || tween.Started || tween.Runner != Runner)
            throw new InvalidOperationException(
                "A sequence takes only fresh tweens of its own runner: not itself, not one already in a sequence, killed or started.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("A tween that loops for ever has no end, so a sequence cannot place it; give it a loop count.");
        atPosition = MathF.Max(0f, atPosition);
        tween.Nested = true;
        tweens.Add(new Placed(tween, atPosition));
        lastPlacement = atPosition;
        Duration = MathF.Max(Duration, atPosition + tween.FullLength);
        return this;
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float interval)
    {
        CheckBuildable();
        Duration += MathF.Max(0f, interval);
        return this;
    }

    /// <summary>Adds a pause at the start, moving everything placed so far later.</summary>
    public Sequence PrependInterval(float interval)
    {
        CheckBuildable();
        interval = MathF.Max(0f, interval);
        for (var i = 0; i < tweens.Count; i++)
        {
            var placed = tweens[i];
            placed.Start += interval;
            tweens[i] = placed;
        }
        for (var i = 0; i < callbacks.Count; i++)
            callbacks[i] = callbacks[i] with { Time = callbacks[i].Time + interval };
        lastPlacement += interval;
        Duration += interval;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls <paramref name="callback"/> whenever the timeline passes <paramref name="atPosition"/>, in either direction.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckBuildable();
        atPosition = MathF.Max(0f, atPosition);
        callbacks.Add(new TimedCallback(atPosition, callback));
        Duration = MathF.Max(Duration, atPosition);
        return this;
    }

    internal void Prepare()
    {
        lastPlacement = 0f;
        lastTime = -1f;
        lastLoop = 0;
        SetEase(Ease.Linear);
    }

    private void CheckBuildable()
    {
        if (!IsActive || Started)
            throw new InvalidOperationException("A sequence can only be built before it starts; place every tween right after creating it.");
    }

    private protected override void Startup()
    {
    }

    private protected override void Apply(float progress, int loopIndex)
    {
        var time = progress * Duration;
        if (loopIndex != lastLoop && LoopType != LoopType.Yoyo)
        {
            // A new cycle that starts over: finish the old one's callbacks, then cross from before the start.
            FireCallbacks(lastTime, Duration);
            lastTime = -1f;
        }
        lastLoop = loopIndex;
        for (var i = 0; i < tweens.Count; i++)
        {
            var placed = tweens[i];
            var raw = time - placed.Start;
            // A tween reads its start value when the timeline first reaches it, not before.
            if (raw < 0f && !placed.Tween.Started)
                continue;
            var length = placed.Tween.FullLength;
            // Float sums of placements may miss an end by a rounding step; the end must still be reached.
            var local = raw >= length - EndTolerance ? length : MathF.Max(0f, raw);
            if (local == placed.Applied)
                continue;
            placed.Applied = local;
            tweens[i] = placed;
            placed.Tween.GotoElapsed(local);
        }
        FireCallbacks(lastTime, time);
        lastTime = time;
    }

    private void FireCallbacks(float from, float to)
    {
        if (from == to)
            return;
        var forward = to > from;
        foreach (var callback in callbacks)
        {
            var crossed = forward
                ? callback.Time > from && callback.Time <= to
                : callback.Time < from && callback.Time >= to;
            if (!crossed)
                continue;
            try
            {
                callback.Action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Sequence callback failed");
            }
        }
    }

    private protected override void OnRestart()
    {
        lastTime = -1f;
        lastLoop = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var placed = tweens[i];
            placed.Applied = -1f;
            tweens[i] = placed;
        }
    }

    private protected override void OnKilled()
    {
        foreach (var placed in tweens)
            placed.Tween.KillNested();
    }

    private protected override void SetRelativeValue(bool isRelative)
    {
    }

    private protected override void SetSnappingValue(bool snapping)
    {
    }

    private protected override void ClearValues()
    {
        foreach (var placed in tweens)
            Runner?.Reclaim(placed.Tween);
        tweens.Clear();
        callbacks.Clear();
    }
}
