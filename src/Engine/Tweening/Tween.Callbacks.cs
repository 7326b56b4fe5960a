namespace Zanvoria.Engine.Tweening;

public abstract partial class Tween
{
    private Action? onStart;
    private Action? onPlay;
    private Action? onPause;
    private Action? onUpdate;
    private Action? onStepComplete;
    private Action? onComplete;
    private Action? onKill;

    /// <summary>Called once, when the delay has passed and the start value has been read.</summary>
    public Tween OnStart(Action? action)
    {
        onStart = action;
        return this;
    }

    /// <summary>Called whenever the tween goes from paused to playing.</summary>
    public Tween OnPlay(Action? action)
    {
        onPlay = action;
        return this;
    }

    public Tween OnPause(Action? action)
    {
        onPause = action;
        return this;
    }

    /// <summary>Called after each frame's value has been written.</summary>
    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Called whenever a cycle ends, the last one included.</summary>
    public Tween OnStepComplete(Action? action)
    {
        onStepComplete = action;
        return this;
    }

    /// <summary>Called once when every cycle has run, or when the tween is completed or killed with completion.</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Called once when the tween is killed, however that happens.</summary>
    public Tween OnKill(Action? action)
    {
        onKill = action;
        return this;
    }

    // A failing callback is the game's fault, not the tween's: it is logged with its stack trace and the
    // tween goes on, as a failing component hook does not stop the frame.
    private static void Fire(Action? callback, string which)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Tween {which} callback failed");
        }
    }
}
