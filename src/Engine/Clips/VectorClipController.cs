namespace Zanvoria.Engine.Clips;

/// <summary>
/// Plays the sequences of the object's <see cref="VectorClipRenderer"/> clip at the clip's frame rate (scaled game
/// time). A sequence of n frames lasts n / frame rate seconds: once, it stops there showing its last frame; looping,
/// it rewinds to its start. Every stop and every rewind is counted, which is what <see cref="WaitForStopOrRewind"/>
/// waits on. A sequence the clip lacks (or no clip) shows nothing: played once, it ends at once, so whoever
/// waits for the end goes on; looping, it never rewinds.
/// </summary>
[RequireComponent(typeof(VectorClipRenderer))]
public sealed class VectorClipController : Behaviour
{
    /// <summary>Start playing "Default" when the component starts.</summary>
    public bool autoPlay = true;

    public ClipLoopMode loopMode = ClipLoopMode.Loop;

    private const float FrameTolerance = 1e-3f;

    private VectorClipRenderer? _renderer;

    // Time into the play in frames; the shown frame is this, held at the last frame once past it.
    private float _position;

    public bool isPlaying { get; private set; }

    /// <summary>How many times a play has stopped at its end or rewound to its start.</summary>
    public int stopOrRewindCount { get; private set; }

    /// <summary>Plays <paramref name="sequenceName"/> of the current clip from its first frame.</summary>
    public void Play(string sequenceName)
    {
        var renderer = RendererOf();
        renderer.sequence = sequenceName;
        renderer.frame = 0f;
        _position = 0f;
        isPlaying = true;
    }

    /// <summary>Stops where it is; no stop is counted.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>A wait that ends at the next stop or rewind after this call, or when this controller is destroyed.</summary>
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
        {
            if (loopMode == ClipLoopMode.Once)
            {
                stopOrRewindCount++;
                isPlaying = false;
            }
            return;
        }
        int frames = sequence.FrameCount;
        float next = _position + Time.deltaTime * renderer.clip!.FrameRate;
        // Frame steps summed in floats fall a hair short of whole frames; a thousandth of a frame is not worth a frame's wait.
        if (next >= frames - FrameTolerance)
        {
            stopOrRewindCount++;
            if (loopMode == ClipLoopMode.Loop)
            {
                next = Math.Max(0f, next - frames * MathF.Floor((next + FrameTolerance) / frames));
            }
            else
            {
                next = frames - 1;
                isPlaying = false;
            }
        }
        _position = next;
        renderer.frame = Math.Min(next, frames - 1);
    }

    private VectorClipRenderer RendererOf() =>
        _renderer != null && _renderer.IsAlive ? _renderer : _renderer = gameObject.GetComponent<VectorClipRenderer>() ?? gameObject.AddComponent<VectorClipRenderer>();

    private sealed class StopOrRewindWait(VectorClipController controller, int seen) : CustomYieldInstruction
    {
        public override bool keepWaiting => controller.IsAlive && controller.stopOrRewindCount == seen;
    }
}
