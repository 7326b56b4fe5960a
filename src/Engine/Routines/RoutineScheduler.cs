/*
 * Keeps suspended routines in one list and steps those whose wait has come due. Start runs a body
 * to its first wait and lists it only if it is unfinished, and the resume methods feed one shared
 * pass that skips finished entries. A pass sweeps those entries out only when it is the outermost
 * one.
 */
namespace Zanvoria.Engine;

/// <summary>Every suspended routine, resumed at the frame points their waits name.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private int passDepth;

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine Start(Behaviour? owner, System.Collections.IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routine.Step();
        if (!routine.isDone)
        {
            routines.Add(routine);
        }
        return routine;
    }

    /// <summary>The frame's routine phase: next-frame, time, routine, operation and custom waits.</summary>
    public void ResumeFramePhase()
    {
        // The kind given here is not consulted while framePhase is true.
        Resume(WaitKind.NextFrame, framePhase: true);
    }

    public void ResumeFixedStep() => Resume(WaitKind.FixedStep, framePhase: false);

    public void ResumeEndOfFrame() => Resume(WaitKind.EndOfFrame, framePhase: false);

    public void StopOwnedBy(Behaviour owner)
    {
        foreach (Routine routine in routines)
        {
            if (routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    public void Clear()
    {
        foreach (Routine routine in routines)
        {
            routine.Stop();
        }
        routines.Clear();
    }

    private void Resume(WaitKind kind, bool framePhase)
    {
        // The count is taken once, so a routine started during a step is not visited by this pass:
        // with three listed, a fourth is left for later. Indexing tolerates that growth, where an
        // enumerator would throw.
        int n = routines.Count;
        passDepth++;
        for (int i = 0; i < n; i++)
        {
            Routine routine = routines[i];
            if (routine.isDone)
            {
                continue;
            }
            bool ready = framePhase
                ? routine.Wait is not (WaitKind.EndOfFrame or WaitKind.FixedStep) && routine.ReadyInFramePhase()
                : routine.Wait == kind;
            if (ready)
            {
                routine.Step();
            }
        }
        passDepth--;
        // A step may start a nested pass; removing entries there would shift the outer pass's
        // indices.
        if (passDepth == 0)
        {
            routines.RemoveAll(static r => r.isDone);
        }
    }
}
