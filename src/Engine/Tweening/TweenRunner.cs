using System.Numerics;

namespace Zanvoria.Engine.Tweening;

/// <summary>
/// Owns and advances tweens once per frame, after every after-frame hook. Ticking allocates nothing; a tween
/// created during a tick (for example in a completion callback) starts moving in the next tick.
/// </summary>
public sealed class TweenRunner : IFrameService
{
    private readonly List<Tween> tweens = new();
    private readonly Dictionary<Type, Stack<Tween>> pools = new();
    private bool ticking;
    private int walking;

    /// <summary>Whether killed tweens are reused for new ones (each tween may override it).</summary>
    public bool RecycleByDefault { get; set; }

    /// <summary>Tweens whose target has been destroyed, or whose value cannot be read or written, are killed quietly.</summary>
    public bool SafeMode { get; set; } = true;

    public LogBehaviour LogBehaviour { get; set; }

    /// <summary>The curve of tweens that name none.</summary>
    public Ease DefaultEase
    {
        get => defaultEase;
        set => defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    private Ease defaultEase = Ease.OutQuad;

    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Tweens that are alive and not paused (a sequence counts once, with the tweens it holds).</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var tween in tweens)
                if (tween.IsPlaying && !tween.Nested)
                    n++;
            return n;
        }
    }

    /// <summary>Tweens that are alive, playing or paused.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var tween in tweens)
                if (tween.IsActive && !tween.Nested)
                    n++;
            return n;
        }
    }

    /// <summary>Killed tweens waiting in the pools for reuse.</summary>
    public int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var pool in pools.Values)
                n += pool.Count;
            return n;
        }
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Create<FloatTweener, float>(getter, setter, endValue, duration);

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Create<Vector2Tweener, Vector2>(getter, setter, endValue, duration);

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Create<Vector3Tweener, Vector3>(getter, setter, endValue, duration);

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Create<ColorTweener, Color>(getter, setter, endValue, duration);

    /// <summary>An empty timeline to place tweens and callbacks on.</summary>
    public Sequence Sequence()
    {
        var sequence = pools.TryGetValue(typeof(Sequence), out var pool) && pool.Count > 0
            ? (Sequence)pool.Pop()
            : new Sequence();
        sequence.Setup(this, 0f);
        sequence.Prepare();
        tweens.Add(sequence);
        return sequence;
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var n = 0;
        walking++;
        try
        {
            // Index loop: completion callbacks may add tweens while this runs.
            for (var i = 0; i < tweens.Count; i++)
            {
                var tween = tweens[i];
                if (tween.IsActive && !tween.Nested && Matches(tween, targetOrId))
                {
                    tween.Kill(complete);
                    n++;
                }
            }
        }
        finally
        {
            walking--;
        }
        Compact();
        return n;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        walking++;
        try
        {
            for (var i = 0; i < tweens.Count; i++)
            {
                if (tweens[i].IsActive && !tweens[i].Nested)
                {
                    tweens[i].Kill(complete);
                    n++;
                }
            }
        }
        finally
        {
            walking--;
        }
        Compact();
        return n;
    }

    /// <summary>Pauses every tween of the target or id; returns how many were playing.</summary>
    public int Pause(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var n = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsPlaying && !tween.Nested && Matches(tween, targetOrId))
            {
                tween.Pause();
                n++;
            }
        }
        return n;
    }

    /// <summary>Resumes every paused tween of the target or id; returns how many.</summary>
    public int Play(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var n = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && !tween.Nested && !tween.IsPlaying && !tween.IsComplete && Matches(tween, targetOrId))
            {
                tween.Play();
                n++;
            }
        }
        return n;
    }

    /// <summary>Whether a live tween has this target or id; with <paramref name="alsoCheckIfPlaying"/>, one that is not paused.</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        foreach (var tween in tweens)
            if (tween.IsActive && !tween.Nested && (!alsoCheckIfPlaying || tween.IsPlaying) && Matches(tween, targetOrId))
                return true;
        return false;
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (ticking)
            throw new InvalidOperationException("TweenRunner.Tick was called from inside its own tick (from a tween callback).");
        ticking = true;
        walking++;
        try
        {
            var count = tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = tweens[i];
                if (tween.IsPlaying && !tween.Nested)
                    tween.Advance(tween.IndependentUpdate ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            ticking = false;
            walking--;
            Compact();
        }
    }

    private TTweener Create<TTweener, T>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where TTweener : Tweener<T>, new()
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (float.IsNaN(duration) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds.");
        var tweener = pools.TryGetValue(typeof(TTweener), out var pool) && pool.Count > 0
            ? (TTweener)pool.Pop()
            : new TTweener();
        tweener.Setup(this, duration);
        tweener.SetValues(getter, setter, endValue);
        tweens.Add(tweener);
        return tweener;
    }

    // Killed tweens leave the list only here, outside any walk over it, so a kill from a callback never
    // shifts the walk; only then may they be reused.
    private void Compact()
    {
        if (walking > 0)
            return;
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            // Tweens of a sequence leave the list for good: the sequence moves them and reclaims them.
            if (tween.Nested)
                continue;
            if (tween.IsActive)
            {
                tweens[kept++] = tween;
                continue;
            }
            Reclaim(tween);
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    /// <summary>Clears a killed tween and, if it may be reused, puts it in its pool.</summary>
    internal void Reclaim(Tween tween)
    {
        var recyclable = tween.Recyclable;
        tween.Recycle();
        if (recyclable)
            PoolFor(tween.GetType()).Push(tween);
    }

    private Stack<Tween> PoolFor(Type type)
    {
        if (!pools.TryGetValue(type, out var pool))
        {
            pool = new Stack<Tween>();
            pools.Add(type, pool);
        }
        return pool;
    }

    private static bool Matches(Tween tween, object targetOrId) =>
        ReferenceEquals(tween.Target, targetOrId) || Equals(tween.Id, targetOrId);
}
