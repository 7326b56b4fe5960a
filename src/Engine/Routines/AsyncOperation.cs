namespace Zanvoria.Engine;

/// <summary>
/// Work that finishes over several frames (web requests, bundle opens, asset and scene loads); a routine
/// can yield it to wait. Completion is raised on the frame thread.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? completedHandlers;

    /// <summary>True once the operation has finished, successfully or not.</summary>
    public bool isDone { get; private set; }

    /// <summary>0 to 1; 1 when done.</summary>
    public float progress { get; protected set; }

    /// <summary>Why the operation failed, or null when it succeeded or is still running.</summary>
    public string? error { get; private set; }

    public int priority { get; set; }

    /// <summary>For scene loads: while false, the loaded scene waits at 0.9 progress instead of replacing the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation finishes; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value == null)
            {
                return;
            }
            if (isDone)
            {
                Invoke(value);
            }
            else
            {
                completedHandlers += value;
            }
        }
        remove => completedHandlers -= value;
    }

    /// <summary>Finishes the operation successfully and raises <see cref="completed"/>.</summary>
    protected void Complete()
    {
        if (isDone)
        {
            return;
        }
        progress = 1f;
        Finish();
    }

    /// <summary>Finishes the operation with an error (already logged by the caller) and raises <see cref="completed"/>.</summary>
    protected void Fail(string message)
    {
        if (isDone)
        {
            return;
        }
        error = message;
        Finish();
    }

    /// <summary>
    /// Asks the frame loop to call <see cref="OnFrame"/> once per frame, before routines resume, until done.
    /// Frame thread only: work on other threads hands its result to <see cref="OnFrame"/>, which completes.
    /// </summary>
    protected void StepEachFrame() => EngineWorld.Track(this);

    /// <summary>One frame's step of the work, for operations that use <see cref="StepEachFrame"/>.</summary>
    protected virtual void OnFrame()
    {
    }

    internal void InvokeFrame() => OnFrame();

    private void Finish()
    {
        isDone = true;
        Action<AsyncOperation>? handlers = completedHandlers;
        completedHandlers = null;
        if (handlers == null)
        {
            return;
        }
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            Invoke((Action<AsyncOperation>)handler);
        }
    }

    private void Invoke(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name} completion handler");
        }
    }
}
