namespace Zanvoria.Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>Resumes a paused tween; a killed or completed one stays as it is.</summary>
    public void Play()
    {
        if (IsNestedCall(nameof(Play)) || !active || playing || complete)
            return;
        playing = true;
        Fire(onPlay, "play");
    }

    public void Pause()
    {
        if (IsNestedCall(nameof(Pause)) || !active || !playing)
            return;
        playing = false;
        Fire(onPause, "pause");
    }

    public void TogglePause()
    {
        if (playing)
            Pause();
        else
            Play();
    }

    /// <summary>Goes back to the start value and plays again, waiting the delay again unless told otherwise.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsNestedCall(nameof(Restart)) || !active)
            return;
        complete = false;
        completedLoops = 0;
        position = 0f;
        if (includeDelay)
            elapsedDelay = 0f;
        OnRestart();
        if (started && SafeApply(0))
            return;
        Play();
    }

    /// <summary>
    /// Jumps to the end value and fires completion, then is killed if auto-kill is on.
    /// A tween that loops for ever has no end and ignores this.
    /// </summary>
    public void Complete()
    {
        if (IsNestedCall(nameof(Complete)) || !active || complete || Loops < 0)
            return;
        if (!EnsureStarted())
            return;
        completedLoops = Loops;
        position = Duration;
        if (SafeApply(Loops - 1))
            return;
        Finish(stepCompleted: true);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end and fires completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsNestedCall(nameof(Kill)))
            return;
        KillCore(complete);
    }

    private void KillCore(bool complete)
    {
        if (!active)
            return;
        if (complete)
        {
            var keep = autoKill;
            autoKill = false;
            Complete();
            autoKill = keep;
            if (!active)
                return;
        }
        active = false;
        playing = false;
        OnKilled();
        Fire(onKill, "kill");
    }

    /// <summary>Called when the tween goes back to its start, before the start value is written.</summary>
    private protected virtual void OnRestart()
    {
    }

    /// <summary>Called once when the tween is killed, before its kill callback.</summary>
    private protected virtual void OnKilled()
    {
    }

    /// <summary>Kills a tween that belongs to a sequence, on the sequence's behalf.</summary>
    internal void KillNested() => KillCore(false);

    /// <summary>
    /// Moves a tween that belongs to a sequence to <paramref name="elapsed"/> seconds from its placement
    /// (its delay included), writing the value and firing its callbacks as that time is reached.
    /// </summary>
    internal void GotoElapsed(float elapsed)
    {
        if (!active || (elapsed < Delay && !started))
            return;
        if (!EnsureStarted())
            return;
        var t = MathF.Max(0f, elapsed - Delay);
        var atEnd = Duration <= 0f || elapsed >= FullLength;
        if (atEnd)
        {
            completedLoops = Loops;
            position = Duration;
        }
        else
        {
            completedLoops = Math.Min((int)(t / Duration), Loops - 1);
            position = Math.Clamp(t - completedLoops * Duration, 0f, Duration);
        }
        if (SafeApply(atEnd ? Loops - 1 : completedLoops))
            return;
        Fire(onUpdate, "update");
        if (atEnd && !complete)
        {
            complete = true;
            Fire(onStepComplete, "step-complete");
            Fire(onComplete, "complete");
        }
        else if (!atEnd)
        {
            complete = false;
        }
    }

    // A tween inside a sequence moves with it: controlling it alone would tear the sequence apart.
    private bool IsNestedCall(string what)
    {
        if (!Nested)
            return false;
        if (Runner is not { LogBehaviour: LogBehaviour.ErrorsOnly })
            Log.Warning($"Tween.{what} ignored: the tween belongs to a sequence; control the sequence instead.");
        return true;
    }

    /// <summary>One frame of the runner: waits the delay, then advances and writes the value.</summary>
    internal void Advance(float deltaTime)
    {
        if (!DelayDone)
        {
            elapsedDelay += deltaTime;
            if (elapsedDelay < Delay - TimeTolerance)
                return;
            deltaTime = MathF.Max(0f, elapsedDelay - Delay);
            elapsedDelay = Delay;
        }
        if (!EnsureStarted())
            return;

        var stepCompleted = false;
        if (Duration <= 0f)
        {
            // A tween without length is at its end at once; looping it for ever just holds the end value.
            stepCompleted = true;
            if (Loops >= 0)
            {
                completedLoops = Loops;
                complete = true;
            }
        }
        else
        {
            position += deltaTime;
            if (position >= Duration - TimeTolerance)
            {
                var passed = (int)MathF.Min((position + TimeTolerance) / Duration, int.MaxValue / 2);
                if (Loops >= 0)
                    passed = Math.Min(passed, Loops - completedLoops);
                completedLoops += passed;
                position = MathF.Max(0f, position - passed * Duration);
                stepCompleted = passed > 0;
                if (Loops >= 0 && completedLoops >= Loops)
                {
                    complete = true;
                    position = Duration;
                }
            }
        }

        if (SafeApply(complete ? Loops - 1 : completedLoops))
            return;
        Fire(onUpdate, "update");
        if (complete)
            Finish(stepCompleted);
        else if (stepCompleted)
            Fire(onStepComplete, "step-complete");
    }

    private bool DelayDone => elapsedDelay >= Delay;

    // Frame times are floats: fifty steps of 0.02 s add up to a hair under one second. Ten microseconds of
    // slack lets a tween end in the frame its length says, rather than one frame late.
    private const float TimeTolerance = 1e-5f;

    private void Finish(bool stepCompleted)
    {
        complete = true;
        playing = false;
        if (stepCompleted)
            Fire(onStepComplete, "step-complete");
        Fire(onComplete, "complete");
        if (autoKill)
            KillCore(false);
    }

    private bool EnsureStarted()
    {
        if (started)
            return true;
        started = true;
        if (TargetGone())
            return false;
        try
        {
            Startup();
        }
        catch (Exception e)
        {
            KillFailed(e, "reading its start value");
            return false;
        }
        Fire(onStart, "start");
        return active;
    }

    /// <summary>Writes the value of cycle <paramref name="loopIndex"/> at the current position; true when that killed the tween.</summary>
    private bool SafeApply(int loopIndex)
    {
        var t = Duration > 0f ? position / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1)
            t = 1f - t;
        var progress = EaseCurve.Evaluate(Ease, t, overshoot, amplitude, period);
        if (TargetGone())
            return true;
        try
        {
            Apply(progress, loopIndex);
            return false;
        }
        catch (Exception e)
        {
            KillFailed(e, "writing its value");
            return true;
        }
    }

    /// <summary>Safe mode: a tween whose target has been destroyed is killed without a word.</summary>
    private bool TargetGone()
    {
        if (Runner is not { SafeMode: true } || Target is not EngineObject { IsAlive: false })
            return false;
        KillCore(false);
        return true;
    }

    // The value's getter or setter failed: the tween cannot go on, and the frame must. Safe mode expects
    // this of targets torn down under the tween and only warns; otherwise it is an error.
    private void KillFailed(Exception e, string what)
    {
        var runner = Runner;
        KillCore(false);
        if (runner is not { SafeMode: true })
            Log.Exception(e, $"Tween of {Describe()} failed {what} and was killed");
        else if (runner.LogBehaviour != LogBehaviour.ErrorsOnly)
            Log.Warning($"Tween of {Describe()} failed {what} and was killed: {e.GetType().Name}: {e.Message}");
    }

    private string Describe() => Target switch
    {
        null => Id?.ToString() ?? "a value",
        EngineObject o => $"'{o.name}' ({o.GetType().Name})",
        var other => other.ToString() ?? other.GetType().Name,
    };
}
