/*
 * Play opens the device on its first call, gets the clip's decoded sound and starts an alias of it
 * under a new voice number, which Stop and IsPlaying then look up. An alias that has ended keeps
 * its place in the voice table until Stop, Dispose or the next Play that gets past decoding
 * unloads it. The tables have no lock, so calls must not overlap.
 */
using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Zanvoria.Engine.Audio.Raylib;

/// <summary>
/// Plays through the sound device with Raylib. Each clip is decoded once; every play is an alias of it, so one
/// clip can sound several times at once. A machine without a sound device plays nothing and says so once.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by the clip object itself, so two clips of the same name are decoded separately;
    /// entries stay until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> decoded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> voices = new();
    private bool opened;
    private bool ready;
    private int lastVoice;

    public int Play(AudioClip clip, float volume, Vector3 position)
    {
        if (!EnsureDevice() || !TryDecode(clip, out Sound sound))
        {
            return 0;
        }
        ReleaseFinished();
        Sound alias = RaylibApi.LoadSoundAlias(sound);
        RaylibApi.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RaylibApi.PlaySound(alias);
        // Counting up before use makes the first voice 1, which leaves 0 to mean that nothing
        // plays.
        voices[++lastVoice] = alias;
        return lastVoice;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out Sound alias))
        {
            RaylibApi.StopSound(alias);
            RaylibApi.UnloadSoundAlias(alias);
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out Sound alias) && RaylibApi.IsSoundPlaying(alias);

    public void Dispose()
    {
        // Aliases share the decoded sound's samples, so they go first, then the sounds, and the
        // device last.
        foreach (int voice in voices.Keys.ToArray())
        {
            Stop(voice);
        }
        foreach (Sound sound in decoded.Values)
        {
            RaylibApi.UnloadSound(sound);
        }
        decoded.Clear();
        if (ready)
        {
            RaylibApi.CloseAudioDevice();
            ready = false;
        }
    }

    private bool EnsureDevice()
    {
        if (!opened)
        {
            // Set before the attempt, so a failed opening is neither retried nor logged again.
            opened = true;
            // Must precede InitAudioDevice, since ALSA prints its errors while the device is being
            // opened.
            AlsaErrorSilencer.Apply();
            RaylibApi.InitAudioDevice();
            ready = RaylibApi.IsAudioDeviceReady();
            if (!ready)
            {
                Log.Info("No sound device: the game plays without sound");
            }
        }
        return ready;
    }

    private bool TryDecode(AudioClip clip, out Sound sound)
    {
        if (decoded.TryGetValue(clip, out sound))
        {
            return true;
        }
        string fileType = clip.FileType == AudioFileType.Ogg ? ".ogg" : ".wav";
        Wave wave = RaylibApi.LoadWaveFromMemory(fileType, clip.Data.ToArray());
        if (!RaylibApi.IsWaveValid(wave))
        {
            Log.Error($"Audio clip {clip.name} cannot be decoded");
            return false;
        }
        sound = RaylibApi.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go.
        RaylibApi.UnloadWave(wave);
        decoded[clip] = sound;
        return true;
    }

    private void ReleaseFinished()
    {
        foreach (var (voice, alias) in voices.ToArray())
        {
            if (!RaylibApi.IsSoundPlaying(alias))
            {
                voices.Remove(voice);
                RaylibApi.UnloadSoundAlias(alias);
            }
        }
    }
}
