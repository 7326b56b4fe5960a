using System.Numerics;

namespace Zanvoria.Engine.Audio;

/// <summary>Where sounds are played: a sound device, or a recorder for headless runs.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the clip once; gives a voice handle, or 0 when nothing can play (no sound device).</summary>
    int Play(AudioClip clip, float volume, Vector3 position);

    /// <summary>Stops a voice; an unknown or finished voice is ignored.</summary>
    void Stop(int voice);

    /// <summary>Whether the voice is still sounding.</summary>
    bool IsPlaying(int voice);
}
