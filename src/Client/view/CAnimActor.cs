/*
 * Advances a fractional frame position on each Update and puts the matching sprite of the current
 * sequence on the object's renderer. Awake selects the initial sequence and starts playing; Update
 * then steps through NextFrame or PrevFrame, which both draw through SetFrame. With loop on,
 * passing the end wraps the position, tells the completion listeners and, if loopDelay is
 * positive, waits before playing on. Positions are zero-based inside, while the Goto methods take
 * frame numbers that start at 1.
 */
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace ZanClient.Component;

/// <summary>Shows named sprite sequences one sprite after another on the object's sprite renderer.</summary>
public class CAnimActor : Zanvoria.Engine.Behaviour
{
    public string? initialAnimation;
    public AntAnimation[] animations = [];
    public float timeScale = 1f;
    public bool reverse;
    public bool loop = true;
    public float loopDelay;

    private event AnimationCompleteDelegate? EventAnimationComplete;

    private SpriteRenderer? _sprite;
    private AntAnimation _currentAnimation;
    /// <summary>
    /// Sprites per second before scaling: with timeScale at 0.8 and a global factor of 1, Step
    /// advances 29 × 0.8 = 23.2 per second.
    /// </summary>
    private float _animationSpeed = 29f;
    private float _currentFrame;
    private bool _isPlaying;
    private bool _isPaused;
    private int _prevFrame;
    /// <summary>
    /// Becomes 1 on completion, then 2 and 0 on the following playing updates. It does not move
    /// during a loop delay, so JustFinished stays true for the whole wait.
    /// </summary>
    private int _complete;
    private float _delay;

    public delegate void AnimationCompleteDelegate(CAnimActor aActor, string aAnimationName);

    public void AddAnimationCompleteListener(AnimationCompleteDelegate listener) => EventAnimationComplete += listener;

    public void RemoveAnimationCompleteListener(AnimationCompleteDelegate listener) => EventAnimationComplete -= listener;

    public int TotalFrames => _currentAnimation.frames?.Length ?? 0;

    public bool IsPlaying => _isPlaying;

    public bool JustFinished => _complete == 1;

    public string AnimationName
    {
        get => _currentAnimation.name;
        set => SwitchAnimation(value);
    }

    public int CurrentFrame => RoundFrame(_currentFrame);

    /// <summary>
    /// Asking for the current name returns without rewinding, and an unknown name keeps the current
    /// sequence. If two sequences share a name, the first in the array wins.
    /// </summary>
    public void SwitchAnimation(string aAnimationName)
    {
        if (string.Equals(aAnimationName, _currentAnimation.name, StringComparison.Ordinal))
            return;
        foreach (AntAnimation animation in animations)
        {
            if (string.Equals(animation.name, aAnimationName, StringComparison.Ordinal))
            {
                _currentAnimation = animation;
                _currentFrame = 1f;
                // No drawable index is -1, so the next SetFrame draws even when the new sequence
                // begins at the index shown last.
                _prevFrame = -1;
                return;
            }
        }
        Log.Warning($"Can't find animation \"{aAnimationName}\".");
    }

    public void Play()
    {
        _isPlaying = true;
        _delay = 0f;
    }

    public void Stop() => _isPlaying = false;

    public void GotoAndStop(int aFrame)
    {
        Goto(aFrame);
        _isPlaying = false;
    }

    public void GotoAndPlay(int aFrame)
    {
        Goto(aFrame);
        _isPlaying = true;
        _delay = 0f;
    }

    /// <summary>
    /// With 10 sprites and a random 0.4, 9 × 0.4 = 3.6 rounds to 4, and adding 1 asks for frame 5,
    /// which Goto turns into index 4.
    /// </summary>
    public void PlayRandomFrame() => GotoAndPlay(Mathx.RoundToInt((TotalFrames - 1) * RandomUnit()) + 1);

    public int RandomRangeInt(int aLower, int aUpper) => aLower + Mathx.RoundToInt(RandomUnit() * (aUpper - aLower));

    public void NextFrame()
    {
        _currentFrame += Step();
        SetFrame(_currentFrame);
    }

    public void PrevFrame()
    {
        _currentFrame -= Step();
        SetFrame(_currentFrame);
    }

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _currentFrame = 1f;
        _isPlaying = true;
        _isPaused = false;
        _prevFrame = -1;
        _delay = 0f;
        if (!string.IsNullOrEmpty(initialAnimation))
            SwitchAnimation(initialAnimation);
    }

    protected override void Update()
    {
        if (_isPlaying)
        {
            if (_complete == 1)
                _complete = 2;
            else if (_complete == 2)
                _complete = 0;
            if (!reverse)
            {
                NextFrame();
                // With 10 sprites the wrap comes once the position exceeds 9. With loop off the
                // position runs on, the last sprite stays and no completion is raised.
                if (loop && _currentFrame > TotalFrames - 1)
                {
                    _currentFrame = 0f;
                    // Drawn before AnimationComplete, so the first sprite is the one on show
                    // during a loop delay.
                    SetFrame(0f);
                    AnimationComplete();
                }
            }
            else
            {
                PrevFrame();
                if (loop && _currentFrame < 0f)
                {
                    _currentFrame = TotalFrames - 1;
                    SetFrame(_currentFrame);
                    AnimationComplete();
                }
            }
        }
        else if (_isPaused)
        {
            _delay -= Time.deltaTime;
            if (_delay <= 0f)
            {
                _isPlaying = true;
                _delay = 0f;
            }
        }
    }

    // The frame's game time is already scaled by the global factor; the animation applies it once more.
    private float Step() => _animationSpeed * Time.deltaTime * Time.timeScale * timeScale;

    private void Goto(int aFrame)
    {
        int a = aFrame - 1;
        if (a < 0)
            a = 0;
        else if (a >= TotalFrames)
            a = TotalFrames - 1;
        _currentFrame = a;
        SetFrame(a);
    }

    private void AnimationComplete()
    {
        if (loop && loopDelay > 0f)
        {
            _delay = loopDelay;
            _isPlaying = false;
            _isPaused = true;
        }
        // Set, like the delay, before the listeners run: a listener sees JustFinished as true and
        // can cancel the wait by calling Play.
        _complete = 1;
        EventAnimationComplete?.Invoke(this, _currentAnimation.name);
    }

    private void SetFrame(float aFrame)
    {
        Sprite[]? frames = _currentAnimation.frames;
        if (frames == null)
            return;
        int i = RoundFrame(aFrame);
        if (i == _prevFrame || i < 0 || i >= frames.Length)
            return;
        if (_sprite != null && _sprite.IsAlive)
            _sprite.sprite = frames[i];
        _prevFrame = i;
    }

    /// <summary>
    /// Clamps to the first and last index, so an overshooting position still draws an end sprite.
    /// Without frames, a position of 1 or more gives -1, which SetFrame would reject.
    /// </summary>
    private int RoundFrame(float aFrame)
    {
        int r = Mathx.RoundToInt(aFrame);
        if (r < 1)
            return 0;
        if (_currentAnimation.frames == null)
            return -1;
        if (r >= TotalFrames - 1)
            return TotalFrames - 1;
        return r;
    }

    private static float RandomUnit() => (float)System.Random.Shared.NextDouble();

    /// <summary>One named sprite sequence.</summary>
    public struct AntAnimation
    {
        public string name;
        public Sprite[] frames;
    }
}
