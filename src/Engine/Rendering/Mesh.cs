using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// Triangles in an object's local space, with a texture coordinate (v up) and a colour per vertex. What a vector clip
/// or any generated shape hands a <see cref="MeshRenderer"/>.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            value ??= [];
            foreach (int i in _triangles)
                if (i >= value.Length)
                    throw new ArgumentException(
                        $"Mesh '{name}': {value.Length} vertices leave triangle index {i} without a vertex; Clear() the mesh first.");
            _vertices = value;
            bounds = Bounds.Enclosing(_vertices);
        }
    }

    /// <summary>One per vertex; missing ones count as (0, 0).</summary>
    public Vector2[] uv
    {
        get => _uv;
        set => _uv = value ?? [];
    }

    /// <summary>One per vertex; missing ones count as white.</summary>
    public Color[] colors
    {
        get => _colors;
        set => _colors = value ?? [];
    }

    /// <summary>Vertex indices, three per triangle. Refused when an index is outside the vertices.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{name}': {value.Length} triangle indices is not a whole number of triangles.");
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(triangles), $"Mesh '{name}': index {i} is outside its {_vertices.Length} vertices.");
            _triangles = value;
        }
    }

    /// <summary>The box around the vertices, in local space.</summary>
    public Bounds bounds { get; private set; }

    public void Clear()
    {
        _triangles = [];
        _vertices = [];
        _uv = [];
        _colors = [];
        bounds = default;
    }
}
