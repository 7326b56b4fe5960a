/*
 * Tweens a rectangle's anchored position and size by handing TweenService.To a getter and a setter
 * over the live property. Each tween then goes through TransformTweens.Bind, which sets the
 * rectangle as its target and turns on snapping if asked.
 */
using System.Numerics;

namespace Zanvoria.Engine.Tweening;

/// <summary>Tween shortcuts on rectangle transforms; each tween has the rectangle as its target.</summary>
public static class RectTransformTweens
{
    public static Tweener<Vector2> DOAnchorPos(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        TransformTweens.Bind(TweenService.To(() => target.anchoredPosition, v => target.anchoredPosition = v, endValue, duration), target, snapping);

    /// <summary>
    /// The setter copies the current anchoredPosition and replaces only X, so a y tween running at
    /// the same time keeps its progress.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform target, float endValue, float duration, bool snapping = false) =>
        TransformTweens.Bind(TweenService.To(() => target.anchoredPosition.X,
            x => target.anchoredPosition = target.anchoredPosition with { X = x }, endValue, duration), target, snapping);

    /// <summary>Moves only the anchored y; x stays free for other changes while it runs.</summary>
    public static Tweener<float> DOAnchorPosY(this RectTransform target, float endValue, float duration, bool snapping = false) =>
        TransformTweens.Bind(TweenService.To(() => target.anchoredPosition.Y,
            y => target.anchoredPosition = target.anchoredPosition with { Y = y }, endValue, duration), target, snapping);

    /// <summary>
    /// Both components are written on each update, so a change made elsewhere to either one is
    /// overwritten while this runs.
    /// </summary>
    public static Tweener<Vector2> DOSizeDelta(this RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        TransformTweens.Bind(TweenService.To(() => target.sizeDelta, v => target.sizeDelta = v, endValue, duration), target, snapping);
}
