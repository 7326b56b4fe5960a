using System.Numerics;

namespace Zanvoria.Engine.UI;

/// <summary>Collects a widget's mesh while it is rebuilt: vertices and the triangles over them.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _vertices.Count;

    public int currentIndexCount => _indices.Count;

    internal IReadOnlyList<UIVertex> Vertices => _vertices;

    internal IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddVert(Vector3 position, Color color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    /// <summary>Adds a triangle over three vertices already added; indices outside them are refused.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = _vertices.Count;
        if ((uint)a >= n || (uint)b >= n || (uint)c >= n)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers past the {n} vertices added.");
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices as one quad, split along its first-to-third diagonal.</summary>
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        if (quad is not { Length: 4 })
            throw new ArgumentException("A quad needs exactly four vertices.", nameof(quad));
        int start = _vertices.Count;
        _vertices.AddRange(quad);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => _vertices[index] = vertex;
}
