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

    /// <summary>Most points a radial fan can have: its two ends and each corner at five turns, three per triangle.</summary>
    internal const int MaxFanPoints = (4 * 5 + 2 - 1) * 3;

    /// <summary>
    /// The shown part of a radially filled rect as a triangle fan from the fill centre to the rect's edge, written to
    /// <paramref name="fan"/> (room for <see cref="MaxFanPoints"/>); returns how many points. Angles are in degrees,
    /// y up, counter-clockwise positive; the fan passes through every rect corner it sweeps over, so the covered area
    /// is exact.
    /// </summary>
    internal static int RadialFill(Rect rect, FillMethod method, int origin, bool clockwise, float amount, Span<Vector2> fan)
    {
        origin &= 3;
        float sign = clockwise ? -1 : 1;
        (Vector2 centre, float start, float range) = method switch
        {
            FillMethod.Radial90 => (Corner(rect, origin), Pick(origin, 45f, -45f, -135f, 135f) - sign * 45f, 90f),
            FillMethod.Radial180 => (EdgeMiddle(rect, origin), Pick(origin, 90f, 0f, -90f, 180f) - sign * 90f, 180f),
            _ => (rect.center, Pick(origin, -90f, 0f, 90f, 180f), 360f),
        };
        float end = start + sign * range * amount;

        Span<float> angles = stackalloc float[4 * 5 + 2];
        int count = 0;
        angles[count++] = start;
        Span<Vector2> corners = [rect.min, new Vector2(rect.xMax, rect.yMin), rect.max, new Vector2(rect.xMin, rect.yMax)];
        foreach (var corner in corners)
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-6f)
                continue;
            float a = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            for (int turn = -2; turn <= 2; turn++)
            {
                float candidate = a + 360 * turn;
                if (clockwise ? candidate < start && candidate > end : candidate > start && candidate < end)
                    angles[count++] = candidate;
            }
        }
        angles[count++] = end;
        count = SortDistinct(angles[..count], clockwise);

        int points = 0;
        for (int i = 0; i + 1 < count; i++)
        {
            fan[points++] = centre;
            fan[points++] = EdgePoint(rect, centre, angles[i]);
            fan[points++] = EdgePoint(rect, centre, angles[i + 1]);
        }
        return points;
    }

    private static float Pick(int origin, float a, float b, float c, float d) => origin switch { 0 => a, 1 => b, 2 => c, _ => d };

    // A stable insertion sort (descending when clockwise) that then keeps the first of equal angles; returns the count.
    private static int SortDistinct(Span<float> angles, bool descending)
    {
        for (int i = 1; i < angles.Length; i++)
        {
            float value = angles[i];
            int j = i;
            while (j > 0 && (descending ? angles[j - 1].CompareTo(value) < 0 : angles[j - 1].CompareTo(value) > 0))
            {
                angles[j] = angles[j - 1];
                j--;
            }
            angles[j] = value;
        }
        int kept = 0;
        for (int i = 0; i < angles.Length; i++)
            if (kept == 0 || !angles[kept - 1].Equals(angles[i]))
                angles[kept++] = angles[i];
        return kept;
    }

    // The y-up rect math above is done in a rect whose y grows up; screen rects grow down, so mirror y in and out.
    private static void Textured(ReadOnlySpan<Vector2> points, Rect screenRect, Rect source, TextureHandle texture, Color tint,
        Span<Vertex2D> vertices)
    {
        for (int i = 0; i < points.Length; i++)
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
