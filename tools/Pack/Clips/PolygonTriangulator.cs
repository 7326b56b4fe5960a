/*
 * Splits a polygon outline into triangles that index the caller's points, adding no points of its
 * own. Triangulate first runs Check, which refuses outlines the cutting cannot handle, then keeps
 * a ring of point indices in counter-clockwise order and cuts off one corner at a time with
 * FindEar until three are left. Nearly every decision rests on the sign of Cross, which is
 * positive for a left turn. SignedArea is also used on its own to learn which way an outline runs.
 */
using System.Numerics;

namespace Zanvoria.Pack.Clips;

/// <summary>
/// Cuts a simple polygon into triangles by ear clipping. Input that cannot be a filled area (fewer than three
/// points, repeated points, no area, edges that cross or touch) is refused with the reason.
/// </summary>
public static class PolygonTriangulator
{
    /// <summary>
    /// One tolerance for both lengths and cross products. It is absolute, so it does not scale with
    /// the polygon: very small shapes can be refused as having no area.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>Triangles as point indices, three each, every one counter-clockwise; the points may go either way round.</summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> points)
    {
        Check(points);
        int n = points.Count;
        var ring = new List<int>(n);
        bool counterClockwise = SignedArea(points) > 0;
        // A clockwise outline is walked backwards, so four points give 3, 2, 1, 0. FindEar relies
        // on this, since it takes only left turns for ears.
        for (int i = 0; i < n; i++)
            ring.Add(counterClockwise ? i : n - 1 - i);
        // A polygon of n points gives n - 2 triangles, so a square yields 2 triangles and 6
        // indices.
        var triangles = new List<int>((n - 2) * 3);
        // Each pass removes one point, so n - 3 passes are enough and stay within this limit.
        int guard = n * n;
        while (ring.Count > 3)
        {
            if (guard-- <= 0)
                throw new InvalidDataException("the polygon could not be cut into triangles");
            int ear = FindEar(points, ring);
            int prev = ring[(ear + ring.Count - 1) % ring.Count], next = ring[(ear + 1) % ring.Count];
            triangles.AddRange([prev, ring[ear], next]);
            ring.RemoveAt(ear);
        }
        triangles.AddRange([ring[0], ring[1], ring[2]]);
        return triangles.ToArray();
    }

    /// <summary>Twice the signed area: positive when the points run counter-clockwise.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        // Shoelace sum over all edges, the closing one included. The unit square taken
        // counter-clockwise gives 2, twice its area of 1.
        float sum = 0;
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    private static void Check(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 3)
            throw new InvalidDataException($"a polygon needs at least 3 points, not {n}");
        for (int i = 0; i < n; i++)
        {
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y))
                throw new InvalidDataException($"point {i} is not a finite number");
            // Both sides are squared to spare a square root. The modulo also compares the last
            // point with the first, so an outline must not repeat its first point at the end.
            if (Vector2.DistanceSquared(points[i], points[(i + 1) % n]) < Epsilon * Epsilon)
                throw new InvalidDataException($"points {i} and {(i + 1) % n} are the same point");
        }
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a point and would always count as meeting. Edge n - 1
                // runs back to point 0, which makes it a neighbour of edge 0.
                bool adjacent = j == i + 1 || (i == 0 && j == n - 1);
                if (adjacent)
                    continue;
                if (SegmentsMeet(points[i], points[(i + 1) % n], points[j], points[(j + 1) % n]))
                    throw new InvalidDataException($"the polygon crosses itself (edge {i}-{(i + 1) % n} meets edge {j}-{(j + 1) % n})");
            }
        }
        // Three points on one line get this far, because all edges of a triangle are neighbours
        // and skip the crossing test.
        if (MathF.Abs(SignedArea(points)) < Epsilon)
            throw new InvalidDataException("the polygon has no area (its points lie on one line)");
    }

    private static int FindEar(IReadOnlyList<Vector2> points, List<int> ring)
    {
        int count = ring.Count;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = points[ring[(i + count - 1) % count]], b = points[ring[i]], c = points[(ring[(i + 1) % count])];
            // A right turn or near-straight corner is no ear: its triangle would lie outside the
            // polygon or have almost no area.
            if (Cross(a, b, c) <= Epsilon)
                continue;
            bool empty = true;
            for (int k = 0; k < count && empty; k++)
            {
                int p = ring[k];
                if (p == ring[(i + count - 1) % count] || p == ring[i] || p == ring[(i + 1) % count])
                    continue;
                // A point on the triangle's border counts as inside, so such a corner is passed
                // over as well.
                empty = !InTriangle(points[p], a, b, c);
            }
            if (empty)
                return i;
        }
        // Only near-straight corners are left: cut the flattest one.
        int flattest = 0;
        // Starts below every finite cross product, so the first corner is taken at once; on a tie
        // the earlier corner stays.
        float best = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            float cross = Cross(points[ring[(i + count - 1) % count]], points[ring[i]], points[ring[(i + 1) % count]]);
            if (cross > best)
                (best, flattest) = (cross, i);
        }
        return flattest;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Holds only for a triangle given counter-clockwise, which FindEar ensures by testing the
    /// corner's cross product first.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;

    private static bool SegmentsMeet(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        // d1 and d2 tell on which side of line q the ends of p lie, d3 and d4 the reverse.
        // Opposite signs in both pairs mean a true crossing.
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        if (((d1 > Epsilon && d2 < -Epsilon) || (d1 < -Epsilon && d2 > Epsilon))
            && ((d3 > Epsilon && d4 < -Epsilon) || (d3 < -Epsilon && d4 > Epsilon)))
            return true;
        // Catches touching and overlapping: an end that is nearly on the other line counts if it
        // also lies within that segment's box.
        return (MathF.Abs(d1) <= Epsilon && OnSegment(q1, q2, p1)) || (MathF.Abs(d2) <= Epsilon && OnSegment(q1, q2, p2))
            || (MathF.Abs(d3) <= Epsilon && OnSegment(p1, p2, q1)) || (MathF.Abs(d4) <= Epsilon && OnSegment(p1, p2, q2));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) - Epsilon && p.X <= MathF.Max(a.X, b.X) + Epsilon
        && p.Y >= MathF.Min(a.Y, b.Y) - Epsilon && p.Y <= MathF.Max(a.Y, b.Y) + Epsilon;
}
