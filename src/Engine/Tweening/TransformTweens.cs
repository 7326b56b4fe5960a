/*
 * Builds position and scale tweens for a transform from a getter, a setter, an end value and a
 * duration passed to TweenService.To. The start value is read through the getter when the tween
 * starts, not when the shortcut is called. Bind then attaches the target, which is what DOKill
 * matches on, and the path, rotation, sprite and rectangle shortcuts use it too.
 */
using System.Numerics;

namespace Zanvoria.Engine.Tweening;

/// <summary>Tween shortcuts on transforms; each tween has the transform as its target.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> DOMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        Bind(TweenService.To(() => target.position, v => target.position = v, endValue, duration), target, snapping);

    /// <summary>
    /// Each write rereads the position and replaces X alone, so with y moved from 0 to 3 meanwhile,
    /// the next write keeps 3.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform target, float endValue, float duration, bool snapping = false) =>
        Bind(TweenService.To(() => target.position.X, x => target.position = target.position with { X = x }, endValue, duration), target, snapping);

    /// <summary>Moves only the world y; x and z stay free for other changes while it runs.</summary>
    public static Tweener<float> DOMoveY(this Transform target, float endValue, float duration, bool snapping = false) =>
        Bind(TweenService.To(() => target.position.Y, y => target.position = target.position with { Y = y }, endValue, duration), target, snapping);

    public static Tweener<float> DOMoveZ(this Transform target, float endValue, float duration, bool snapping = false) =>
        Bind(TweenService.To(() => target.position.Z, z => target.position = target.position with { Z = z }, endValue, duration), target, snapping);

    /// <summary>
    /// Writes all three local axes at once, so a single-axis tween on the same transform would
    /// compete with it.
    /// </summary>
    public static Tweener<Vector3> DOLocalMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        Bind(TweenService.To(() => target.localPosition, v => target.localPosition = v, endValue, duration), target, snapping);

    public static Tweener<float> DOLocalMoveX(this Transform target, float endValue, float duration, bool snapping = false) =>
        Bind(TweenService.To(() => target.localPosition.X, x => target.localPosition = target.localPosition with { X = x }, endValue, duration), target, snapping);

    public static Tweener<float> DOLocalMoveY(this Transform target, float endValue, float duration, bool snapping = false) =>
        Bind(TweenService.To(() => target.localPosition.Y, y => target.localPosition = target.localPosition with { Y = y }, endValue, duration), target, snapping);

    /// <summary>
    /// Passes false for snapping, since whole-unit rounding would turn a smooth growth from 1 to 2
    /// into one jump.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform target, Vector3 endValue, float duration) =>
        Bind(TweenService.To(() => target.localScale, v => target.localScale = v, endValue, duration), target, false);

    /// <summary>Scales evenly on all three axes.</summary>
    public static Tweener<Vector3> DOScale(this Transform target, float endValue, float duration) =>
        target.DOScale(new Vector3(endValue), duration);

    /// <summary>Kills every tween whose target is this component (or its transform); returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => TweenService.Kill(target, complete);

    internal static Tweener<T> Bind<T>(Tweener<T> tween, object target, bool snapping)
        where T : struct
    {
        // Safe mode checks this target before each write and kills the tween once the object is
        // destroyed.
        tween.SetTarget(target);
        if (snapping)
            tween.SetSnapping();
        // Returns the tween itself because SetTarget and SetSnapping return the base Tween, which
        // would lose the value type for callers.
        return tween;
    }
}
