namespace Zanvoria.Engine.Clips;

/// <summary>
/// Plays the sequences of the object's <see cref="VectorClipRenderer"/> clip at the clip's frame rate (scaled game
/// time): once, stopping on the last frame, or looping. Every stop and every rewind is counted, which is what
/// <see cref="WaitForStopOrRewind"/> waits on.
/// </summary>
[RequireComponent(typeof(VectorClipRenderer))]
public sealed class VectorClipController : Behaviour
{
    /// <summary>Start playing "Default" when the component starts.</summary>
    public bool autoPlay = true;

    public ClipLoopMode loopMode = ClipLoopMode.Loop;

    private VectorClipRenderer? _renderer;

    public bool isPlaying { get; private set; }

    /// <summary>How many times a play has stopped at its end or rewound to its start.</summary>
    public int stopOrRewindCount { get; private set; }

    /// <summary>Plays <paramref name="sequenceName"/> of the current clip from its first frame.</summary>
    public void Play(string sequenceName)
    {
        var renderer = RendererOf();
        renderer.sequence = sequenceName;
        renderer.frame = 0f;
        isPlaying = true;
    }

    /// <summary>Stops where it is; no stop is counted.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>A wait that ends at the next stop or rewind after this call.</summary>
    public CustomYieldInstruction WaitForStopOrRewind() => new StopOrRewindWait(this, stopOrRewindCount);

    protected override void Start()
    {
        if (autoPlay)
            Play(VectorClip.DefaultSequence);
    }

    protected override void Update()
    {
        if (!isPlaying)
            return;
        var renderer = RendererOf();
        var sequence = renderer.currentSequence;
        if (sequence == null)
            return;
        float last = sequence.FrameCount - 1;
        float next = renderer.frame + Time.deltaTime * renderer.clip!.FrameRate;
        if (next <= last)
        {
            renderer.frame = next;
            return;
        }
        stopOrRewindCount++;
        if (loopMode == ClipLoopMode.Loop)
        {
            renderer.frame = last > 0 ? next % (last + 1) : 0f;
            return;
        }
        renderer.frame = last;
        isPlaying = false;
    }

    private VectorClipRenderer RendererOf() =>
        _renderer != null && _renderer.IsAlive ? _renderer : _renderer = gameObject.GetComponent<VectorClipRenderer>() ?? gameObject.AddComponent<VectorClipRenderer>();

    private sealed class StopOrRewindWait(VectorClipController controller, int seen) : CustomYieldInstruction
    {
        public override bool keepWaiting => controller.IsAlive && controller.stopOrRewindCount == seen;
    }
}
