using System.Numerics;

namespace Zanvoria.Engine.Audio;

/// <summary>Plays one clip at its object's position, once or looping; stops when disabled or destroyed.</summary>
public sealed class AudioSource : Behaviour
{
    private int voice;
    private bool playing;

    public AudioClip? clip;

    public bool loop;

    public float volume = 1f;

    /// <summary>Whether the source is sounding (a looping source until it is stopped).</summary>
    public bool isPlaying => playing && (loop || AudioOutput.Backend.IsPlaying(voice));

    /// <summary>Starts the clip from its beginning; without a clip nothing happens.</summary>
    public void Play()
    {
        Stop();
        if (!Exists(clip))
        {
            return;
        }
        voice = AudioOutput.Backend.Play(clip!, volume, transform.position);
        playing = true;
    }

    public void Stop()
    {
        if (voice != 0)
        {
            AudioOutput.Backend.Stop(voice);
        }
        voice = 0;
        playing = false;
    }

    /// <summary>Plays a clip once at a world position, without a source object.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (Exists(clip))
        {
            AudioOutput.Backend.Play(clip!, volume, position);
        }
    }

    protected override void Update()
    {
        // A looping clip starts again once the device has finished it.
        if (playing && loop && Exists(clip) && !AudioOutput.Backend.IsPlaying(voice))
        {
            voice = AudioOutput.Backend.Play(clip!, volume, transform.position);
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
