using System.Collections;
using Zanvoria.Engine;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Serialization;

namespace ZanClient.Component;

/// <summary>
/// Plays the object's named vector clips once or looping through the object's clip renderer and controller, and
/// tells its listeners the clip name when a one-shot play has stopped.
/// </summary>
public class CSwf : Zanvoria.Engine.Behaviour
{
    private VectorClipRenderer? swfClip;
    private VectorClipController? swfCtrl;

    // Saved with the template: clip name → clip asset.
    [SerializeField]
    private Dictionary<string, VectorClip> swfAssets = new(StringComparer.Ordinal);

    private event Action<string>? onStopPlayingEvent;

    public void AddStopPlayingListener(Action<string> listener) => onStopPlayingEvent += listener;

    public void RemoveStopPlayingListener(Action<string> listener) => onStopPlayingEvent -= listener;

    public void SetLoopMode(bool v)
    {
        if (swfCtrl != null)
            swfCtrl.loopMode = v ? ClipLoopMode.Loop : ClipLoopMode.Once;
    }

    /// <summary>Registers the asset under the part of its name after the first "_" (a name without one is its own clip name).</summary>
    public void AddSwfClip(VectorClip asset)
    {
        string[] parts = asset.name.Split('_');
        string clipName = parts.Length > 1 ? parts[1] : parts[0];
        if (!swfAssets.TryAdd(clipName, asset))
            Log.Error(asset.ToString());
    }

    public VectorClip? GetSwfClip(string clipName) => swfAssets.GetValueOrDefault(clipName);

    public void PlaySwfClip(string clip, bool isLoopPlay)
    {
        if (!Exists(swfClip) || !Exists(swfCtrl))
            return;
        if (!swfAssets.TryGetValue(clip, out VectorClip? asset))
        {
            Log.Error("PlaySwfClip isnot exist:>" + clip);
            return;
        }
        if (Exists(asset))
            swfClip!.clip = asset;
        SetLoopMode(isLoopPlay);
        if (isLoopPlay)
            swfCtrl!.Play(VectorClip.DefaultSequence);
        else
            StartRoutine(PlayOnce(clip));
    }

    public void PlayDefault(bool isLoopPlay)
    {
        if (Exists(swfClip) && Exists(swfCtrl))
            StartRoutine(PlayOnce(VectorClip.DefaultSequence));
    }

    public bool IsPlaying() => Exists(swfCtrl) && swfCtrl!.isPlaying;

    protected override void Awake()
    {
        swfClip = GetComponent<VectorClipRenderer>();
        if (swfClip != null)
            swfClip.sortingOrder = 3;
        swfCtrl = GetComponent<VectorClipController>();
        if (swfCtrl != null)
            swfCtrl.autoPlay = false;
    }

    private IEnumerator PlayOnce(string clipName)
    {
        swfCtrl!.Play(VectorClip.DefaultSequence);
        yield return swfCtrl.WaitForStopOrRewind();
        onStopPlayingEvent?.Invoke(clipName);
    }
}
