namespace Zanvoria.Engine.Tweening;

public abstract partial class Tween
{
    public Tween SetEase(Ease ease)
    {
        Ease = ease == Ease.Unset ? Runner?.DefaultEase ?? Ease.OutQuad : ease;
        // Fail here, at the caller, rather than inside a later frame.
        EaseCurve.Evaluate(Ease, 0f);
        return this;
    }

    /// <param name="overshootOrAmplitude">For back curves the overshoot, for elastic curves the amplitude.</param>
    public Tween SetEase(Ease ease, float overshootOrAmplitude)
    {
        SetEase(ease);
        overshoot = overshootOrAmplitude;
        amplitude = overshootOrAmplitude;
        return this;
    }

    /// <param name="amplitude">The elastic curves' amplitude.</param>
    /// <param name="period">The elastic curves' period; 0 takes the standard one.</param>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        SetEase(ease, amplitude);
        this.period = period;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts; the delay is not repeated by loops.</summary>
    public Tween SetDelay(float delay)
    {
        if (IsLateSetting(nameof(SetDelay)))
            return this;
        Delay = delay > 0f ? delay : 0f;
        return this;
    }

    /// <param name="loops">Number of cycles, -1 for ever; 0 counts as 1.</param>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (for ever) or a cycle count of 0 or more.");
        if (!Enum.IsDefined(loopType))
            throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "Loop type must be Restart (0), Yoyo (1) or Incremental (2).");
        if (IsLateSetting(nameof(SetLoops)))
            return this;
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
        return this;
    }

    /// <summary>Whether the tween is killed when it completes; a tween kept alive waits, paused, for Restart or Kill.</summary>
    public Tween SetAutoKill(bool autoKillOnCompletion = true)
    {
        autoKill = autoKillOnCompletion;
        return this;
    }

    /// <summary>True: the tween runs on real time, ignoring the engine's time scale.</summary>
    public Tween SetUpdate(bool isIndependentUpdate)
    {
        independentUpdate = isIndependentUpdate;
        return this;
    }

    /// <summary>Whether the tween goes back to the pool when killed.</summary>
    public Tween SetRecyclable(bool recyclable = true)
    {
        Recyclable = recyclable;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Makes the end value an offset from the start value, applied when the tween starts.</summary>
    public Tween SetRelative(bool isRelative = true)
    {
        if (IsLateSetting(nameof(SetRelative)))
            return this;
        SetRelativeValue(isRelative);
        return this;
    }

    /// <summary>Rounds every written value to whole units (colours have none and ignore it).</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        SetSnappingValue(snapping);
        return this;
    }

    // Timing and start-value settings shape the tween from its start on; once it has started (or, in a
    // sequence, once it has been placed) changing them would tear its timeline, so they are ignored.
    private bool IsLateSetting(string what)
    {
        if (!Started && !Nested)
            return false;
        if (Runner is not { LogBehaviour: LogBehaviour.ErrorsOnly })
            Log.Warning($"Tween.{what} ignored: set it right after creating the tween, before it starts or joins a sequence.");
        return true;
    }

    private protected abstract void SetRelativeValue(bool isRelative);

    private protected abstract void SetSnappingValue(bool snapping);
}
