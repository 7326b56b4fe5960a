using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

public sealed partial class Image
{
    /// <summary>The shown part of a horizontally or vertically filled rect (screen, y down) and the matching texture part.</summary>
    internal static (Rect Dest, Rect Source) LinearFill(Rect rect, Rect source, FillMethod method, int origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            float cut = 1 - amount;
            return origin == 1
                ? (new Rect(rect.x + rect.width * cut, rect.y, rect.width * amount, rect.height),
                    new Rect(source.x + source.width * cut, source.y, source.width * amount, source.height))
                : (new Rect(rect.x, rect.y, rect.width * amount, rect.height),
                    new Rect(source.x, source.y, source.width * amount, source.height));
        }
        // Vertical origin 0 grows up from the bottom edge, which on a y-down screen is the rect's far side.
        return origin == 1
            ? (new Rect(rect.x, rect.y, rect.width, rect.height * amount),
                new Rect(source.x, source.y, source.width, source.height * amount))
            : (new Rect(rect.x, rect.y + rect.height * (1 - amount), rect.width, rect.height * amount),
                new Rect(source.x, source.y + source.height * (1 - amount), source.width, source.height * amount));
    }

    /// <summary>
    /// The shown part of a radially filled rect as a triangle fan from the fill centre to the rect's edge. Angles are
    /// in degrees, y up, counter-clockwise positive; the fan passes through every rect corner it sweeps over, so the
    /// covered area is exact.
    /// </summary>
    internal static List<Vector2> RadialFill(Rect rect, FillMethod method, int origin, bool clockwise, float amount)
    {
        origin &= 3;
        float sign = clockwise ? -1 : 1;
        (Vector2 centre, float start, float range) = method switch
        {
            FillMethod.Radial90 => (Corner(rect, origin), new[] { 45f, -45f, -135f, 135f }[origin] - sign * 45f, 90f),
            FillMethod.Radial180 => (EdgeMiddle(rect, origin), new[] { 90f, 0f, -90f, 180f }[origin] - sign * 90f, 180f),
            _ => (rect.center, new[] { -90f, 0f, 90f, 180f }[origin], 360f),
        };
        float end = start + sign * range * amount;

        var angles = new List<float> { start };
        foreach (var corner in new[] { rect.min, new Vector2(rect.xMax, rect.yMin), rect.max, new Vector2(rect.xMin, rect.yMax) })
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-6f)
                continue;
            float a = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            for (int turn = -2; turn <= 2; turn++)
            {
                float candidate = a + 360 * turn;
                if (clockwise ? candidate < start && candidate > end : candidate > start && candidate < end)
                    angles.Add(candidate);
            }
        }
        angles.Add(end);
        angles = clockwise ? angles.Distinct().OrderByDescending(a => a).ToList() : angles.Distinct().OrderBy(a => a).ToList();

        var fan = new List<Vector2>();
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            fan.Add(centre);
            fan.Add(EdgePoint(rect, centre, angles[i]));
            fan.Add(EdgePoint(rect, centre, angles[i + 1]));
        }
        return fan;
    }

    // The y-up rect math above is done in a rect whose y grows up; screen rects grow down, so mirror y in and out.
    private static Vertex2D[] Textured(List<Vector2> points, Rect screenRect, Rect source, TextureHandle texture, Color tint)
    {
        var vertices = new Vertex2D[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            float fx = screenRect.width == 0 ? 0 : (p.X - screenRect.x) / screenRect.width;
            float fyUp = screenRect.height == 0 ? 0 : (p.Y - screenRect.y) / screenRect.height;
            var screen = new Vector2(p.X, screenRect.yMax - (p.Y - screenRect.y));
            var uv = texture.IsValid
                ? new Vector2((source.x + fx * source.width) / texture.Width, (source.y + (1 - fyUp) * source.height) / texture.Height)
                : Vector2.Zero;
            vertices[i] = new Vertex2D(screen, uv, tint);
        }
        return vertices;
    }

    private static Vector2 Corner(Rect r, int origin) => origin switch
    {
        0 => r.min,
        1 => new Vector2(r.xMin, r.yMax),
        2 => r.max,
        _ => new Vector2(r.xMax, r.yMin),
    };

    private static Vector2 EdgeMiddle(Rect r, int origin) => origin switch
    {
        0 => new Vector2(r.center.X, r.yMin),
        1 => new Vector2(r.xMin, r.center.Y),
        2 => new Vector2(r.center.X, r.yMax),
        _ => new Vector2(r.xMax, r.center.Y),
    };

    /// <summary>Where the ray from the centre at an angle leaves the rect.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 centre, float degrees)
    {
        float rad = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f) t = Math.Min(t, (r.xMax - centre.X) / d.X);
        if (d.X < -1e-6f) t = Math.Min(t, (r.xMin - centre.X) / d.X);
        if (d.Y > 1e-6f) t = Math.Min(t, (r.yMax - centre.Y) / d.Y);
        if (d.Y < -1e-6f) t = Math.Min(t, (r.yMin - centre.Y) / d.Y);
        return float.IsInfinity(t) ? centre : centre + d * Math.Max(t, 0);
    }
}
