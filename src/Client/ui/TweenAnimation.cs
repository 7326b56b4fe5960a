using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Tweening;

namespace ZanClient.Component;

/// <summary>
/// A looping size or position animation of the object's rectangle and, with <see cref="Children"/>, of every
/// rectangle under it. The camera culling plays it while the object is seen and stops it while it is not.
/// </summary>
public class TweenAnimation : GameBehaviour
{
    public TweenType tweenType = TweenType.None;

    /// <summary>Cycles to run, -1 for ever.</summary>
    public int loops = -1;

    public LoopType type = LoopType.Yoyo;

    /// <summary>Seconds of one cycle.</summary>
    public float duration;

    /// <summary>Seconds before the first cycle.</summary>
    public float delay;

    /// <summary>For size animations: when not 1, each rectangle grows to its own size times this.</summary>
    public float endSizeMultiple = 1f;

    public Vector2 endValue;

    public Ease ease = Ease.Unset;

    public bool Children;

    private readonly List<Tween> tweeners = new();

    /// <summary>
    /// False stops every tween this component is tracking, without completing it. True starts a new set on the
    /// object's rectangle (and its subtree's, with <see cref="Children"/>); tweens of an earlier start are left
    /// running, untracked.
    /// </summary>
    public void SetPlay(bool isPlay)
    {
        if (!isPlay)
        {
            Tween[] running = tweeners.ToArray();
            tweeners.Clear();
            foreach (Tween tween in running)
            {
                tween.Kill(false);
            }
            return;
        }
        tweeners.Clear();
        if (transform is RectTransform own)
        {
            Play(own);
        }
        if (Children)
        {
            foreach (RectTransform rect in GetComponentsInChildren<RectTransform>())
            {
                Play(rect);
            }
        }
    }

    private void Play(RectTransform rect)
    {
        Tween tween;
        switch (tweenType)
        {
            case TweenType.SizeDelta:
                if (endSizeMultiple != 1f)
                {
                    endValue = rect.sizeDelta * endSizeMultiple;
                }
                tween = rect.DOSizeDelta(endValue, duration);
                break;
            case TweenType.AnchPos:
                tween = rect.DOAnchorPos(endValue, duration);
                break;
            default:
                return;
        }
        tween.SetEase(ease).SetDelay(delay).SetLoops(loops, type);
        // A killed tween goes back to the service's pool and may come out again as someone else's: forget it
        // the moment it dies, so a later stop never kills a tween that is no longer ours.
        tween.OnKill(() => tweeners.Remove(tween));
        tweeners.Add(tween);
    }
}
