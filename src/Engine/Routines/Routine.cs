using System.Collections;

namespace Zanvoria.Engine;

/// <summary>
/// A running routine: a C# iterator stepped by the frame loop. Yield null for the next frame, a wait
/// object, another routine, a nested iterator (run inline) or an <see cref="AsyncOperation"/>.
/// Yielding a routine waits for it to finish.
/// </summary>
public sealed class Routine : YieldInstruction
{
    /// <summary>A timed wait that ends this close after a frame's start counts as ended at that frame, despite rounding.</summary>
    internal const double TimeTolerance = 1e-5;

    private readonly List<IEnumerator> stack = new(2);

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Add(body);
    }

    /// <summary>True once the routine has run to its end, failed, or been stopped.</summary>
    public bool isDone { get; private set; }

    /// <summary>The behaviour it runs on; routines stop with their object.</summary>
    public Behaviour? Owner { get; }

    internal WaitKind Wait { get; private set; }

    internal int ReadyFrame { get; private set; }

    internal double ResumeAt { get; private set; }

    internal object? WaitTarget { get; private set; }

    internal void Stop()
    {
        isDone = true;
        stack.Clear();
        WaitTarget = null;
    }

    /// <summary>Whether the current wait is over, for the waits checked in the frame's routine phase.</summary>
    internal bool ReadyInFramePhase()
    {
        if (Time.frameCount < ReadyFrame)
        {
            return false;
        }
        return Wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledSeconds => Time.timeExact + TimeTolerance >= ResumeAt,
            WaitKind.RealSeconds => Time.RealClock() + TimeTolerance >= ResumeAt,
            WaitKind.Routine => ((Routine)WaitTarget!).isDone,
            WaitKind.Operation => ((AsyncOperation)WaitTarget!).isDone,
            WaitKind.Custom => CustomWaitOver((CustomYieldInstruction)WaitTarget!),
            _ => false,
        };
    }

    private bool CustomWaitOver(CustomYieldInstruction wait)
    {
        try
        {
            return !wait.keepWaiting;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{wait.GetType().Name}.keepWaiting");
            Stop();
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    internal void Step()
    {
        while (!isDone)
        {
            IEnumerator top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner != null ? $"Routine on '{Owner.name}' ({Owner.GetType().Name})" : "Routine");
                Stop();
                return;
            }
            if (isDone)
            {
                // The body stopped its own routine (or destroyed its object) while running.
                return;
            }
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            if (top.Current is IEnumerator nested && top.Current is not YieldInstruction)
            {
                stack.Add(nested);
                continue;
            }
            SetWait(top.Current);
            return;
        }
    }

    private void SetWait(object? value)
    {
        WaitTarget = null;
        ReadyFrame = Time.frameCount + 1;
        switch (value)
        {
            case WaitForSeconds seconds:
                Wait = WaitKind.ScaledSeconds;
                ResumeAt = Time.timeExact + seconds.seconds;
                break;
            case WaitForSecondsRealtime real:
                Wait = WaitKind.RealSeconds;
                ResumeAt = Time.RealClock() + real.waitTime;
                break;
            case WaitForEndOfFrame:
                Wait = WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                Wait = WaitKind.FixedStep;
                break;
            case Routine other:
                Wait = WaitKind.Routine;
                WaitTarget = other;
                break;
            case AsyncOperation operation:
                Wait = WaitKind.Operation;
                WaitTarget = operation;
                break;
            case CustomYieldInstruction custom:
                Wait = WaitKind.Custom;
                WaitTarget = custom;
                break;
            default:
                Wait = WaitKind.NextFrame;
                break;
        }
    }
}
