using System.Numerics;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Audio;

namespace ZanClient.Manager;

/// <summary>Background music on the manager object's audio source, one-shot effects, and a cache of every clip loaded.</summary>
public class SoundManager : BaseManager
{
    private const string BackSoundKey = AppConst.AppPrefix + "BackSound";
    private const string SoundEffectKey = AppConst.AppPrefix + "SoundEffect";

    private AudioSource? audio;
    private readonly Dictionary<string, AudioClip> sounds = new();

    /// <summary>Takes the audio source of the manager object, adding one when the scene gave it none.</summary>
    public override void Initialize()
    {
        GameObject? managers = ManagementCenter.managerObject;
        if (managers == null)
        {
            Log.Error("SoundManager: no object tagged \"GameManager\" to play music on");
            return;
        }
        audio = managers.GetComponent<AudioSource>() ?? managers.AddComponent<AudioSource>();
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Caches the clip under <paramref name="key"/> unless the key has one already or the clip is null.</summary>
    public void Add(string key, AudioClip? value)
    {
        if (value != null)
        {
            sounds.TryAdd(key, value);
        }
    }

    public AudioClip? Get(string key) => sounds.TryGetValue(key, out AudioClip? clip) ? clip : null;

    /// <summary>Hands the clip of <paramref name="path"/> to <paramref name="action"/>: at once when cached, else once loaded.</summary>
    public void LoadAudioClip(string path, Action<AudioClip> action)
    {
        AudioClip? cached = Get(path);
        if (cached != null)
        {
            action(cached);
            return;
        }
        ResourceManager res = ManagementCenter.GetManager<ResourceManager>()
            ?? throw new InvalidOperationException("SoundManager.LoadAudioClip needs the ResourceManager registered and initialised first.");
        res.LoadAssetAsync<AudioClip>(path, [Path.GetFileNameWithoutExtension(path)], objs =>
        {
            if (objs.Length == 0 || objs[0] is not AudioClip clip)
            {
                return;
            }
            Add(path, clip);
            action(clip);
        });
    }

    public bool CanPlayBackSound() => Preferences.GetInt(BackSoundKey, 1) == 1;

    public bool CanPlaySoundEffect() => Preferences.GetInt(SoundEffectKey, 1) == 1;

    /// <summary>Starts, keeps or stops the background music.</summary>
    public void PlayBacksound(string name, bool canPlay)
    {
        if (audio == null)
        {
            return;
        }
        if (audio.clip != null && name.Contains(audio.clip.name, StringComparison.Ordinal))
        {
            if (canPlay)
            {
                return;
            }
        }
        else if (canPlay)
        {
            audio.loop = true;
            LoadAudioClip(name, clip =>
            {
                audio.clip = clip;
                audio.Play();
            });
            return;
        }
        audio.Stop();
        audio.clip = null;
        Util.ClearMemory();
    }

    /// <summary>Plays a one-shot effect once it is loaded, if effects are switched on then.</summary>
    public void Play(string path)
    {
        // A clip already loaded plays at once, with no callback made for it (every hit of a battle plays one).
        if (Get(path) is { } cached)
        {
            PlayInternal(cached, Vector3.Zero);
            return;
        }
        LoadAudioClip(path, clip => PlayInternal(clip, Vector3.Zero));
    }

    /// <summary>Loads the clip of <paramref name="path"/> into the cache now, so that its first <see cref="Play"/> does not wait for it.</summary>
    public void Preload(string path) => LoadAudioClip(path, static _ => { });

    private void PlayInternal(AudioClip clip, Vector3 position)
    {
        if (CanPlaySoundEffect())
        {
            AudioSource.PlayClipAtPoint(clip, position);
        }
    }
}
