namespace Zanvoria.Engine.Animation;

/// <summary>
/// The legacy animation component: named clips played one at a time by name, without a state machine. The default
/// clip plays on waking when <see cref="playAutomatically"/> holds. A clip that does not loop stops at its end; a
/// looping one starts over. Each frame's Update advances the playing clip by the scaled frame time.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    /// <summary>The clips, looked up by name; each one's length in seconds.</summary>
    public List<AnimatorState> clips = new();

    /// <summary>The default clip's name: what <see cref="Play()"/> and waking play.</summary>
    public string clip = "";

    public bool playAutomatically = true;

    /// <summary>Whether a clip starts over at its end instead of stopping.</summary>
    public bool loop;

    private AnimatorState? playing;
    private double playedSeconds;

    /// <summary>Whether a clip is playing.</summary>
    public bool isPlaying => playing != null;

    /// <summary>Whether the named clip is the one playing.</summary>
    public bool IsPlaying(string name) => playing != null && string.Equals(playing.name, name, StringComparison.Ordinal);

    /// <summary>Plays the default clip from its start; false when there is none of that name.</summary>
    public bool Play() => Play(clip);

    /// <summary>Plays the named clip from its start; an unknown name is logged, false, and nothing changes.</summary>
    public bool Play(string name)
    {
        AnimatorState? found = clips.FirstOrDefault(c => c != null && string.Equals(c.name, name, StringComparison.Ordinal));
        if (found == null)
        {
            Log.Warning($"LegacyAnimation on '{this.name}' has no clip named '{name}'.");
            return false;
        }
        playing = found;
        playedSeconds = 0;
        return true;
    }

    /// <summary>Stops whatever plays.</summary>
    public void Stop() => playing = null;

    /// <summary>Seconds the playing clip has played, 0 when none plays.</summary>
    public float time => playing == null ? 0f : (float)playedSeconds;

    protected override void Awake()
    {
        if (playAutomatically && clip.Length > 0)
        {
            Play(clip);
        }
    }

    protected override void Update()
    {
        if (playing == null)
        {
            return;
        }
        playedSeconds += Time.deltaTime;
        if (playedSeconds < playing.length)
        {
            return;
        }
        if (loop && playing.length > 0f)
        {
            playedSeconds %= playing.length;
        }
        else
        {
            playing = null;
        }
    }
}
