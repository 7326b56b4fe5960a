using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// Triangles in an object's local space, with a texture coordinate (v up) and a colour per vertex. What a vector clip
/// or any generated shape hands a <see cref="MeshRenderer"/>. <see cref="SetData"/> refills the mesh from spans into
/// buffers it keeps, so a mesh rebuilt every frame allocates only when it grows.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private int _vertexCount;
    private int _uvCount;
    private int _colorCount;
    private int _indexCount;

    /// <summary>The vertices; after <see cref="SetData"/> reading this makes an array of exactly <see cref="vertexCount"/>.</summary>
    public Vector3[] vertices
    {
        get => Exact(ref _vertices, _vertexCount);
        set
        {
            value ??= [];
            foreach (int i in Triangles)
                if (i >= value.Length)
                    throw new ArgumentException(
                        $"Mesh '{name}': {value.Length} vertices leave triangle index {i} without a vertex; Clear() the mesh first.");
            _vertices = value;
            _vertexCount = value.Length;
            bounds = Bounds.Enclosing(value);
        }
    }

    /// <summary>One per vertex; missing ones count as (0, 0).</summary>
    public Vector2[] uv
    {
        get => Exact(ref _uv, _uvCount);
        set
        {
            _uv = value ?? [];
            _uvCount = _uv.Length;
        }
    }

    /// <summary>One per vertex; missing ones count as white.</summary>
    public Color[] colors
    {
        get => Exact(ref _colors, _colorCount);
        set
        {
            _colors = value ?? [];
            _colorCount = _colors.Length;
        }
    }

    /// <summary>Vertex indices, three per triangle. Refused when an index is outside the vertices.</summary>
    public int[] triangles
    {
        get => Exact(ref _triangles, _indexCount);
        set
        {
            value ??= [];
            CheckIndices(value, _vertexCount);
            _triangles = value;
            _indexCount = value.Length;
        }
    }

    public int vertexCount => _vertexCount;

    /// <summary>The number of triangle indices (three per triangle).</summary>
    public int indexCount => _indexCount;

    /// <summary>The box around the vertices, in local space.</summary>
    public Bounds bounds { get; private set; }

    internal ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);

    internal ReadOnlySpan<Vector2> Uv => _uv.AsSpan(0, _uvCount);

    internal ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _colorCount);

    internal ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _indexCount);

    /// <summary>
    /// Replaces the whole mesh with copies of the spans (an empty <paramref name="uv"/> or <paramref name="colors"/>
    /// means none). Refused, leaving the mesh as it was, when the indices are not whole triangles of these vertices.
    /// </summary>
    public void SetData(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles)
    {
        CheckIndices(triangles, vertices.Length);
        CopyInto(ref _vertices, ref _vertexCount, vertices);
        CopyInto(ref _uv, ref _uvCount, uv);
        CopyInto(ref _colors, ref _colorCount, colors);
        CopyInto(ref _triangles, ref _indexCount, triangles);
        bounds = Bounds.Enclosing(vertices);
    }

    /// <summary>Empties the mesh; its buffers are kept for the next <see cref="SetData"/>.</summary>
    public void Clear()
    {
        _vertexCount = _uvCount = _colorCount = _indexCount = 0;
        bounds = default;
    }

    private void CheckIndices(ReadOnlySpan<int> indices, int vertexCount)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {indices.Length} triangle indices is not a whole number of triangles.");
        foreach (int i in indices)
            if ((uint)i >= (uint)vertexCount)
                throw new ArgumentOutOfRangeException(nameof(triangles),
                    $"Mesh '{name}': index {i} is outside its {vertexCount} vertices; set the vertices first, or use SetData.");
    }

    private static void CopyInto<T>(ref T[] buffer, ref int count, ReadOnlySpan<T> data)
    {
        if (buffer.Length < data.Length)
            buffer = new T[Math.Max(data.Length, buffer.Length * 2)];
        data.CopyTo(buffer);
        count = data.Length;
    }

    // An array of exactly the used length: the buffer itself when it fits, else the buffer is trimmed once.
    private static T[] Exact<T>(ref T[] buffer, int count)
    {
        if (buffer.Length != count)
            buffer = buffer[..count];
        return buffer;
    }
}
