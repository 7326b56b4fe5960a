using System.Numerics;

namespace Zanvoria.Engine.Clips;

/// <summary>
/// A filled shape ready to draw: points in the part's own space, a colour per point (gradients are baked into
/// them) and triangles as point indices, three per triangle. Outlines are triangles like the fill.
/// </summary>
public sealed class ClipShape
{
    public ClipShape(Vector2[] vertices, Color[] colors, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        if (colors.Length != vertices.Length)
            throw new ArgumentException($"A clip shape needs one colour per point ({vertices.Length} points, {colors.Length} colours).");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices is not a whole number of triangles.");
        foreach (ushort i in indices)
            if (i >= vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the shape's {vertices.Length} points.");
        Vertices = vertices;
        Colors = colors;
        Indices = indices;
    }

    public Vector2[] Vertices { get; }

    public Color[] Colors { get; }

    public ushort[] Indices { get; }
}
