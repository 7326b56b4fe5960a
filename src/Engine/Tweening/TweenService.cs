using System.Numerics;

namespace Zanvoria.Engine.Tweening;

/// <summary>
/// The process-wide tween service: the runner that the frame loop ticks in the tweens phase, and the entry
/// points the game and the shortcut extensions use.
/// </summary>
public static class TweenService
{
    /// <summary>The runner every shortcut and entry point here uses; register it with the frame loop.</summary>
    public static TweenRunner Runner { get; } = new();

    /// <summary>Start-up settings; a null argument keeps the current value.</summary>
    /// <param name="recycleAllByDefault">Reuse killed tweens for new ones.</param>
    /// <param name="useSafeMode">Kill tweens of destroyed targets quietly instead of failing.</param>
    /// <param name="logBehaviour">Which of the service's own messages are logged.</param>
    public static void Init(bool? recycleAllByDefault = null, bool? useSafeMode = null, LogBehaviour? logBehaviour = null)
    {
        if (recycleAllByDefault is bool recycle)
            Runner.RecycleByDefault = recycle;
        if (useSafeMode is bool safe)
            Runner.SafeMode = safe;
        if (logBehaviour is LogBehaviour behaviour)
            Runner.LogBehaviour = behaviour;
        if (Runner.LogBehaviour == LogBehaviour.Verbose)
            Log.Info($"Tween service: recycling {(Runner.RecycleByDefault ? "on" : "off")}, safe mode {(Runner.SafeMode ? "on" : "off")}");
    }

    /// <summary>The curve of tweens that name none (out-quad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    /// <summary>An empty timeline to place tweens and callbacks on.</summary>
    public static Sequence Sequence() => Runner.Sequence();

    /// <summary>Kills every tween of the target or id; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Runner.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    public static int Pause(object targetOrId) => Runner.Pause(targetOrId);

    public static int Play(object targetOrId) => Runner.Play(targetOrId);

    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false) =>
        Runner.IsTweening(targetOrId, alsoCheckIfPlaying);

    /// <summary>Tweens that are alive and not paused.</summary>
    public static int TotalPlayingTweens() => Runner.PlayingCount;
}
