namespace Zanvoria.Engine.Particles;

/// <summary>
/// Emits and moves particles. A playing system advances every frame by the scaled frame time; <see cref="Simulate"/>
/// pauses it and advances it by a chosen time instead, so a caller can drive it with a clock of its own. Particles
/// age, fall with <see cref="MainModule.gravityModifier"/> and die at the end of their lifetime; at most
/// <see cref="MainModule.maxParticles"/> live at once. The settings are plain fields, saved with templates.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    public MainModule main = new();

    public EmissionModule emission = new();

    public ShapeModule shape = new();

    public TextureSheetAnimationModule textureSheetAnimation = new();

    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private bool _paused;
    private bool _burstDue;
    private float _emitDebt;
    private Random? _random;

    /// <summary>Live particles.</summary>
    public int particleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time { get; private set; }

    /// <summary>Emitting, or showing particles that are still alive, and not paused.</summary>
    public bool isPlaying => !_paused && (_emitting || _count > 0);

    public bool isPaused => _paused;

    /// <summary>Neither emitting nor showing a live particle.</summary>
    public bool isStopped => !_emitting && _count == 0;

    public bool isEmitting => _emitting;

    /// <summary>Starts emitting (from the beginning of a cycle when it was stopped) and resumes a paused system.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static s => s.PlaySelf());
    }

    /// <summary>Stops emitting; live particles play out their lifetime.</summary>
    public void Stop(bool withChildren = true)
    {
        ForEach(withChildren, static s => s._emitting = false);
    }

    /// <summary>Freezes emission and movement until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        ForEach(withChildren, static s => s._paused = true);
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        ForEach(withChildren, static s => s._count = 0);
    }

    /// <summary>
    /// Pauses the system and advances it by <paramref name="t"/> seconds: emitting if it was emitting (or if
    /// <paramref name="restart"/> starts it over from a clear cycle), ageing and moving its particles.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (float.IsNaN(t) || t < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(t), t, "Simulate needs a time of zero seconds or more.");
        }
        // Driven every frame by widgets, so the system itself is stepped without a closure.
        SimulateSelf(t, restart);
        if (withChildren && IsAttached)
        {
            foreach (ParticleSystem child in GetComponentsInChildren<ParticleSystem>(true))
            {
                if (child != this)
                {
                    child.SimulateSelf(t, restart);
                }
            }
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        EmitNew(count);
    }

    /// <summary>Copies the live particles into <paramref name="particles"/>, oldest first; returns how many were copied.</summary>
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = Math.Min(particles.Length, _count);
        Array.Copy(_particles, particles, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/> (at most the maximum count).</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = Math.Clamp(Math.Min(size, particles.Length), 0, Math.Max(main.maxParticles, 0));
        EnsureCapacity(n);
        Array.Copy(particles, _particles, n);
        _count = n;
    }

    protected override void Awake()
    {
        if (main.playOnAwake)
        {
            PlaySelf();
        }
    }

    protected override void Update()
    {
        if (!_paused)
        {
            Advance(Time.deltaTime);
        }
    }

    private void PlaySelf()
    {
        if (!_emitting && _count == 0)
        {
            time = 0f;
            _emitDebt = 0f;
            _burstDue = true;
        }
        _emitting = true;
        _paused = false;
    }

    private void SimulateSelf(float t, bool restart)
    {
        if (restart)
        {
            _count = 0;
            time = 0f;
            _emitDebt = 0f;
            _emitting = true;
            _burstDue = true;
        }
        _paused = true;
        Advance(t);
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren || !IsAttached)
        {
            return;
        }
        foreach (ParticleSystem child in GetComponentsInChildren<ParticleSystem>(true))
        {
            if (child != this)
            {
                action(child);
            }
        }
    }
}
