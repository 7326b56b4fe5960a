using System.Numerics;

namespace Zanvoria.Engine.Audio.Headless;

/// <summary>
/// Plays nothing and records what would have played. A voice sounds for its clip's length of engine time,
/// so tests that step the clock see sounds end.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<PlayedSound> played = new();
    private readonly HashSet<int> stopped = new();

    /// <summary>Every sound started so far, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    public int Play(AudioClip clip, float volume, Vector3 position)
    {
        int voice = played.Count + 1;
        played.Add(new PlayedSound(voice, clip.name, volume, position, Time.time, clip.length));
        return voice;
    }

    public void Stop(int voice) => stopped.Add(voice);

    public bool IsPlaying(int voice)
    {
        if (voice <= 0 || voice > played.Count || stopped.Contains(voice))
        {
            return false;
        }
        PlayedSound sound = played[voice - 1];
        return Time.time < sound.StartTime + sound.Length;
    }
}
