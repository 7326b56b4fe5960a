using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> at its transform, textured with <see cref="texture"/> (flat colours without) and tinted by <see cref="color"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    public Texture2D? texture;

    public Color color = Color.white;

    // The screen vertices are remade each draw (the object may have moved) into an array kept between draws.
    private Vertex2D[] _drawn = [];
    private Vector2[] _screen = [];

    /// <summary>The mesh's box in world space (the box around its transformed corners); empty at the object without a mesh.</summary>
    public override Bounds bounds
    {
        get
        {
            if (!Exists(mesh))
                return new Bounds(transform.position, Vector3.Zero);
            var local = mesh!.bounds;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                corners[i] = transform.TransformPoint(local.center + local.extents * sign);
            }
            return Bounds.Enclosing(corners);
        }
    }

    internal override void Draw(IRenderer renderer, CameraView view)
    {
        if (!Exists(mesh) || mesh!.indexCount == 0 || !view.Sees(bounds))
            return;
        var handle = Exists(texture) ? texture!.HandleFor(renderer) : default;
        var triangles = mesh.Triangles;
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        if (_screen.Length < vertices.Length)
            _screen = new Vector2[Math.Max(vertices.Length, _screen.Length * 2)];
        if (_drawn.Length < triangles.Length)
            _drawn = new Vertex2D[Math.Max(triangles.Length, _drawn.Length * 2)];
        // Each vertex is placed once, through one matrix from local space to screen pixels; the triangle list then
        // repeats the placed vertices its indices name.
        var toWorld = transform.localToWorldMatrix;
        var screen = _screen.AsSpan(0, vertices.Length);
        for (int v = 0; v < vertices.Length; v++)
        {
            var world = Vector3.Transform(vertices[v], toWorld);
            screen[v] = view.WorldToScreen(new Vector2(world.X, world.Y));
        }
        var drawn = _drawn.AsSpan(0, triangles.Length);
        var tint = color;
        for (int i = 0; i < triangles.Length; i++)
        {
            int v = triangles[i];
            var texel = v < uv.Length ? uv[v] : Vector2.Zero;
            var shade = (v < colors.Length ? colors[v] : Color.white) * tint;
            drawn[i] = new Vertex2D(screen[v], new Vector2(texel.X, 1 - texel.Y), shade);
        }
        renderer.DrawTriangles(handle, drawn);
    }
}
