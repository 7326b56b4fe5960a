using System.Numerics;

namespace Zanvoria.Engine.Tweening;

/// <summary>
/// Rotation shortcuts on transforms. They tween a progress value from 0 to 1 and turn the transform by it,
/// so the rotation starts from wherever the transform is turned when the tween starts.
/// </summary>
public static class RotationTweens
{
    /// <summary>Turns the world rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tweener<float> DORotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(target, endValue, duration, mode, world: true);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tweener<float> DOLocalRotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(target, endValue, duration, mode, world: false);

    private static Tweener<float> Rotate(Transform target, Vector3 endValue, float duration, RotateMode mode, bool world)
    {
        if (!Enum.IsDefined(mode))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Rotate mode must be Fast (0), FastBeyond360 (1), WorldAxisAdd (2) or LocalAxisAdd (3).");
        var from = Quaternion.Identity;
        var fromAngles = Vector3.Zero;
        var to = Mathx.Euler(endValue);
        // The getter runs once, when the tween starts: that is when the start rotation is known.
        var tween = TweenService.To(() =>
        {
            from = world ? target.rotation : target.localRotation;
            fromAngles = Mathx.ToEuler(from);
            return 0f;
        }, progress =>
        {
            var turned = mode switch
            {
                RotateMode.Fast => Quaternion.Slerp(from, to, progress),
                RotateMode.FastBeyond360 => Mathx.Euler(Vector3.Lerp(fromAngles, endValue, progress)),
                RotateMode.WorldAxisAdd => Mathx.Euler(endValue * progress) * from,
                _ => from * Mathx.Euler(endValue * progress),
            };
            if (world)
                target.rotation = turned;
            else
                target.localRotation = turned;
        }, 1f, duration);
        return TransformTweens.Bind(tween, target, false);
    }
}
