/*
 * Keeps a box as centre and size and derives the half size and both corners from them on each
 * read. Enclosing goes the other way, from the extreme corners of a point set to centre and size.
 */
using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>An axis-aligned box: centre and size, in world units.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public readonly Vector3 extents => size / 2;

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    /// <summary>The smallest box holding every point; the empty box at the origin for none.</summary>
    public static Bounds Enclosing(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
            return default;
        // Starting from the first point, not zero, keeps the origin out: x values 2 and 4 give
        // centre 3 and size 2.
        Vector3 lo = points[0], hi = points[0];
        foreach (var p in points)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return new Bounds((lo + hi) / 2, hi - lo);
    }

    /// <summary>
    /// All faces count as inside, so a box of zero size still contains its centre.
    /// </summary>
    public readonly bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;

    public readonly bool Equals(Bounds other) => center == other.center && size == other.size;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(center, size);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    /// <summary>
    /// Prints half the size, not the stored size.
    /// </summary>
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
