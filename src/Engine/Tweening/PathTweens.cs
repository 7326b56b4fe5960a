using System.Numerics;

namespace Zanvoria.Engine.Tweening;

/// <summary>
/// Path shortcuts on transforms: the transform travels from where it is through every waypoint at an even
/// speed along the path. They tween a progress value from 0 to 1.
/// </summary>
public static class PathTweens
{
    private const int CurveSamplesPerSegment = 16;

    public static Tweener<float> DOPath(this Transform target, Vector3[] path, float duration,
        PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D) =>
        Travel(target, path, duration, pathType, pathMode, world: true);

    public static Tweener<float> DOLocalPath(this Transform target, Vector3[] path, float duration,
        PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D) =>
        Travel(target, path, duration, pathType, pathMode, world: false);

    private static Tweener<float> Travel(Transform target, Vector3[] path, float duration, PathType pathType, PathMode pathMode, bool world)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(path));
        if (!Enum.IsDefined(pathType))
            throw new ArgumentOutOfRangeException(nameof(pathType), pathType, "Path type must be Linear (0) or CatmullRom (1).");
        if (!Enum.IsDefined(pathMode))
            throw new ArgumentOutOfRangeException(nameof(pathMode), pathMode, "Path mode must be Ignore (0), Full3D (1), TopDown2D (2) or Sidescroller2D (3).");
        var waypoints = (Vector3[])path.Clone();
        var polyline = new PathPolyline();
        // The getter runs once, when the tween starts: the path begins where the transform is then.
        var tween = TweenService.To(() =>
        {
            polyline.Build(world ? target.position : target.localPosition, waypoints, pathType == PathType.CatmullRom ? CurveSamplesPerSegment : 1);
            return 0f;
        }, progress =>
        {
            var point = polyline.At(progress);
            if (world)
                target.position = point;
            else
                target.localPosition = point;
        }, 1f, duration);
        return TransformTweens.Bind(tween, target, false);
    }
}
