namespace Zanvoria.Engine.Tweening;

/// <summary>
/// One running animation owned by a <see cref="TweenRunner"/>. It plays as soon as it is created, waits its
/// delay, reads its start value when it starts, and is killed when it completes (unless auto-kill is off).
/// With recycling on, a killed tween is reused for a later one: drop the handle once it is killed.
/// </summary>
public abstract partial class Tween
{
    internal TweenRunner? Runner;

    /// <summary>The object this tween animates; kill and pause by target use it, and safe mode tests it.</summary>
    public object? Target { get; private set; }

    /// <summary>A caller-chosen key for kill and pause by id.</summary>
    public object? Id { get; private set; }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds to wait before the first cycle starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of cycles; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>True while the tween belongs to its runner, that is until it is killed.</summary>
    public bool IsActive => active;

    /// <summary>True while active, started or waiting its delay, and not paused.</summary>
    public bool IsPlaying => active && playing;

    /// <summary>True once every cycle has run.</summary>
    public bool IsComplete => complete;

    /// <summary>Number of cycles finished so far.</summary>
    public int CompletedLoops => completedLoops;

    /// <summary>Seconds elapsed in the current cycle.</summary>
    public float Elapsed => position;

    private bool active;
    private bool playing;
    private bool started;
    private bool complete;
    private bool autoKill;
    private bool independentUpdate;
    private float elapsedDelay;
    private float position;
    private int completedLoops;
    private float overshoot;
    private float amplitude;
    private float period;

    internal bool Recyclable;

    /// <summary>Set while the tween belongs to a sequence, which moves it instead of the runner.</summary>
    internal bool Nested;

    /// <summary>Whether the tween has begun its delay or read its start value; its timing is fixed from then on.</summary>
    internal bool Started => started || elapsedDelay > 0f;

    /// <summary>Seconds from the tween's placement to its end: its delay and every cycle; infinite when it loops for ever.</summary>
    internal float FullLength => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal bool IndependentUpdate => independentUpdate;

    /// <summary>Reads the start value once the delay has passed; the value type of the tween keeps it.</summary>
    private protected abstract void Startup();

    /// <summary>Writes the value for the eased progress of cycle <paramref name="loopIndex"/>.</summary>
    private protected abstract void Apply(float progress, int loopIndex);

    /// <summary>Drops every reference the tween holds, before it goes back to the pool.</summary>
    private protected abstract void ClearValues();

    /// <summary>Makes a fresh or pooled tween ready to play with the runner's defaults.</summary>
    internal void Setup(TweenRunner runner, float duration)
    {
        Runner = runner;
        Duration = duration > 0f ? duration : 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = runner.DefaultEase;
        overshoot = EaseCurve.DefaultOvershoot;
        amplitude = 1f;
        period = 0f;
        autoKill = runner.DefaultAutoKill;
        Recyclable = runner.RecycleByDefault;
        independentUpdate = false;
        Nested = false;
        Target = null;
        Id = null;
        active = true;
        playing = true;
        started = false;
        complete = false;
        elapsedDelay = 0f;
        position = 0f;
        completedLoops = 0;
    }

    /// <summary>Resets a killed tween for the pool: no callback, value or target stays reachable.</summary>
    internal void Recycle()
    {
        // Nested stays set: a reclaimed sequence child may still sit in the runner's list until the
        // compaction pass that reclaimed it moves past it, and only Setup makes it a tween of its own again.
        onStart = onPlay = onPause = onUpdate = onStepComplete = onComplete = onKill = null;
        ClearValues();
        Target = null;
        Id = null;
        Runner = null;
    }
}
