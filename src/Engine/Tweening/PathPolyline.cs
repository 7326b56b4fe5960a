using System.Numerics;

namespace Zanvoria.Engine.Tweening;

/// <summary>A path flattened into short straight pieces with their running lengths, for travel at an even speed.</summary>
internal sealed class PathPolyline
{
    private Vector3[] points = [];
    private float[] lengths = [];

    /// <param name="samplesPerSegment">1 for straight lines; more samples a Catmull-Rom curve through the waypoints.</param>
    public void Build(Vector3 start, Vector3[] waypoints, int samplesPerSegment)
    {
        var knots = new Vector3[waypoints.Length + 1];
        knots[0] = start;
        waypoints.CopyTo(knots, 1);
        var segments = knots.Length - 1;
        points = new Vector3[segments * samplesPerSegment + 1];
        points[0] = start;
        for (var s = 0; s < segments; s++)
        {
            // End knots are repeated, so the curve starts and ends at the outer waypoints.
            var p0 = knots[Math.Max(s - 1, 0)];
            var p1 = knots[s];
            var p2 = knots[s + 1];
            var p3 = knots[Math.Min(s + 2, knots.Length - 1)];
            for (var k = 1; k <= samplesPerSegment; k++)
            {
                var t = (float)k / samplesPerSegment;
                points[s * samplesPerSegment + k] = k == samplesPerSegment ? p2 : CatmullRom(p0, p1, p2, p3, t);
            }
        }
        lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
            lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    /// <summary>The point at <paramref name="progress"/> (0..1) of the path's length; beyond either end, the end.</summary>
    public Vector3 At(float progress)
    {
        var total = lengths[^1];
        if (total <= 0f || progress >= 1f)
            return points[^1];
        var distance = Math.Clamp(progress, 0f, 1f) * total;
        var i = Array.BinarySearch(lengths, distance);
        if (i >= 0)
            return points[i];
        i = ~i;
        var span = lengths[i] - lengths[i - 1];
        return Vector3.Lerp(points[i - 1], points[i], span > 0f ? (distance - lengths[i - 1]) / span : 1f);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
