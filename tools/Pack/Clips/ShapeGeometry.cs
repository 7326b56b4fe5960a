/*
 * Builds the drawable mesh of one clip shape from its JSON. Build gets the outline points from a
 * polygon, ellipse or rectangle, has PolygonTriangulator check and fill them, colours each point,
 * and appends a separate band of triangles if the shape has an outline stroke. Vertices and
 * colours grow in step, one colour for each vertex, and the indices point into both. Faults are
 * thrown as InvalidDataException or by the JSON reader, for ClipSourceCompiler to report.
 */
using System.Numerics;
using System.Text.Json;
using Zanvoria.Engine;
using Zanvoria.Engine.Clips;

namespace Zanvoria.Pack.Clips;

/// <summary>Turns one shape of a clip source into points, per-point colours and triangles: the fill, then its outline.</summary>
internal static class ShapeGeometry
{
    /// <summary>
    /// Longest reach of a stroke corner, in multiples of the stroke width.
    /// </summary>
    private const float MaxMiter = 3f;

    public static ClipShape Build(JsonElement shape)
    {
        List<Vector2> outline = Outline(shape);
        // Runs before the stroke is built because it also refuses repeated neighbouring points,
        // for which Outward would have no direction.
        int[] fill = PolygonTriangulator.Triangulate(outline);
        // A copy, since AddStroke appends to vertices while it still walks the outline.
        var vertices = new List<Vector2>(outline);
        var colors = outline.Select(FillColor(shape)).ToList();
        var indices = fill.Select(i => checked((ushort)i)).ToList();
        if (shape.TryGetProperty("outline", out JsonElement stroke))
            AddStroke(stroke, outline, vertices, colors, indices);
        // A stroke adds two vertices for each outline point, so a stroked shape can have at most
        // 21845 points (3 x 21845 = 65535). This check also covers the plain ushort casts in
        // AddUpright, whose indices fit whenever the count does.
        if (vertices.Count > ushort.MaxValue)
            throw new InvalidDataException($"the shape has {vertices.Count} points, more than a clip shape holds");
        return new ClipShape(vertices.ToArray(), colors.ToArray(), indices.ToArray());
    }

    private static List<Vector2> Outline(JsonElement shape)
    {
        if (shape.TryGetProperty("polygon", out JsonElement polygon))
            return ClipSourceCompiler.Array(shape, "polygon").Select(ClipSourceCompiler.Point).ToList();
        if (shape.TryGetProperty("ellipse", out JsonElement ellipse))
        {
            Vector2 center = ellipse.TryGetProperty("center", out JsonElement c) ? ClipSourceCompiler.Point(c) : Vector2.Zero;
            Vector2 radius = ellipse.TryGetProperty("radius", out JsonElement r)
                ? r.ValueKind == JsonValueKind.Number ? new Vector2(r.GetSingle()) : ClipSourceCompiler.Point(r)
                : throw new InvalidDataException("an ellipse needs a 'radius'");
            int segments = (int)ClipSourceCompiler.Number(ellipse, "segments", 24f);
            if (segments is < 3 or > 1024)
                throw new InvalidDataException("an ellipse needs 3 to 1024 segments");
            // Points start at angle 0 and are evenly spaced, without repeating the first: 4
            // segments of radius 1 give about (1,0), (0,1), (-1,0), (0,-1).
            return Enumerable.Range(0, segments)
                .Select(i => center + radius * new Vector2(MathF.Cos(i * MathF.Tau / segments), MathF.Sin(i * MathF.Tau / segments)))
                .ToList();
        }
        if (shape.TryGetProperty("rect", out JsonElement rect))
        {
            Vector2 min = ClipSourceCompiler.Point(rect.GetProperty("min")), max = ClipSourceCompiler.Point(rect.GetProperty("max"));
            // Counter-clockwise when max is right of and above min. With one axis swapped the
            // order turns clockwise, which the triangulator and the stroke both allow for.
            return [min, new(max.X, min.Y), max, new(min.X, max.Y)];
        }
        throw new InvalidDataException("a shape needs a 'polygon', an 'ellipse' or a 'rect'");
    }

    /// <summary>A plain colour, or a linear gradient between two points baked into the point colours.</summary>
    private static Func<Vector2, Color> FillColor(JsonElement shape)
    {
        if (!shape.TryGetProperty("fill", out JsonElement fill))
            return _ => Color.white;
        if (fill.ValueKind == JsonValueKind.String)
        {
            Color color = ClipSourceCompiler.ColorOf(fill);
            return _ => color;
        }
        // Any fill that is not a text is read as a gradient, and GetProperty throws if "from" or
        // "to" is missing.
        Vector2 from = ClipSourceCompiler.Point(fill.GetProperty("from")), to = ClipSourceCompiler.Point(fill.GetProperty("to"));
        Color[] stops = ClipSourceCompiler.Array(fill, "colors").Select(ClipSourceCompiler.ColorOf).ToArray();
        if (stops.Length != 2)
            throw new InvalidDataException("a gradient fill needs two 'colors'");
        Vector2 axis = to - from;
        float length = axis.LengthSquared();
        if (length < 1e-12f)
            throw new InvalidDataException("a gradient's 'from' and 'to' are the same point");
        // Projects the point on the axis and clamps the ends. From (0,0) to (0,2), point (5,0.5)
        // gives 1 / 4 = 0.25, a quarter of the way to the second colour.
        return p => Color.LerpUnclamped(stops[0], stops[1], Math.Clamp(Vector2.Dot(p - from, axis) / length, 0f, 1f));
    }

    /// <summary>A band of the given width just outside the fill, its corners mitred (long spikes cut short).</summary>
    private static void AddStroke(JsonElement stroke, List<Vector2> ring, List<Vector2> vertices, List<Color> colors, List<ushort> indices)
    {
        Color color = stroke.TryGetProperty("color", out JsonElement c) ? ClipSourceCompiler.ColorOf(c) : Color.black;
        float width = ClipSourceCompiler.Number(stroke, "width", float.NaN);
        if (width <= 0)
            throw new InvalidDataException("an outline needs a positive 'width'");
        int n = ring.Count;
        // Outward gives the right-hand side of an edge, which is outside only for a
        // counter-clockwise ring; the sign flips it for a clockwise one.
        float turn = PolygonTriangulator.SignedArea(ring) > 0 ? 1f : -1f;
        int first = vertices.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = ring[(i + n - 1) % n], at = ring[i], next = ring[(i + 1) % n];
            Vector2 n1 = Outward(prev, at, turn), n2 = Outward(at, next, turn);
            // The tiny offset keeps the sum from being zero where the outline doubles back and the
            // normals cancel; normalizing zero would give NaN.
            Vector2 miter = Vector2.Normalize(n1 + n2 + new Vector2(1e-9f, 0));
            // The cosine between the mitre and the edge normal. At a square corner it is 0.707, so
            // a width of 0.04 reaches 0.057 out; the floor of 1/3 stops sharp corners at 0.12.
            float along = MathF.Max(Vector2.Dot(miter, n2), 1f / MaxMiter);
            // The inner point repeats an outline point because it needs the stroke's colour while
            // the fill's vertex keeps its own.
            vertices.Add(at);
            vertices.Add(at + miter * (width / along));
            colors.Add(color);
            colors.Add(color);
        }
        for (int i = 0; i < n; i++)
        {
            // Inner and outer vertices alternate from first. For a square, first is 4; its last
            // edge has inner 10 and outer 11, and wraps round to 4 and 5.
            int inner = first + 2 * i, outer = inner + 1, nextInner = first + 2 * ((i + 1) % n), nextOuter = nextInner + 1;
            AddUpright(vertices, indices, inner, nextInner, nextOuter);
            AddUpright(vertices, indices, inner, nextOuter, outer);
        }
    }

    /// <summary>Adds a triangle counter-clockwise, like the fill's, whichever way round the outline runs.</summary>
    private static void AddUpright(List<Vector2> vertices, List<ushort> indices, int a, int b, int c)
    {
        Vector2 pa = vertices[a], pb = vertices[b], pc = vertices[c];
        // A negative cross product means clockwise; swapping the last two corners turns the
        // triangle round.
        bool clockwise = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X) < 0;
        indices.AddRange(clockwise ? [(ushort)a, (ushort)c, (ushort)b] : [(ushort)a, (ushort)b, (ushort)c]);
    }

    private static Vector2 Outward(Vector2 a, Vector2 b, float turn)
    {
        Vector2 d = Vector2.Normalize(b - a);
        // For an edge going right, (1,0), this is (0,-1): below it, which is outside when the ring
        // runs counter-clockwise.
        return new Vector2(d.Y, -d.X) * turn;
    }
}
