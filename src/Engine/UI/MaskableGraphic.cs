using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.UI;

/// <summary>
/// A graphic drawn from a mesh that subclasses build in <see cref="OnPopulateMesh"/> (by default a quad over the
/// rectangle in the graphic's colour), textured with <see cref="mainTexture"/>, clipped by enclosing masks. The mesh
/// is rebuilt when marked dirty or when the rectangle changes.
/// </summary>
public class MaskableGraphic : Graphic
{
    private readonly VertexHelper _mesh = new();
    private Vertex2D[] _screen = [];
    private bool _dirty = true;
    private Rect _builtFor;

    /// <summary>The texture the mesh samples; none draws it in flat colours.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Asks for the mesh to be rebuilt before the next draw.</summary>
    public virtual void SetVerticesDirty() => _dirty = true;

    public virtual void SetAllDirty() => _dirty = true;

    /// <summary>Builds the mesh in the graphic's local space; positions are relative to the pivot.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        vh.AddUIVertexQuad(
        [
            new UIVertex(new Vector3(r.xMin, r.yMin, 0), color, new Vector2(0, 0)),
            new UIVertex(new Vector3(r.xMin, r.yMax, 0), color, new Vector2(0, 1)),
            new UIVertex(new Vector3(r.xMax, r.yMax, 0), color, new Vector2(1, 1)),
            new UIVertex(new Vector3(r.xMax, r.yMin, 0), color, new Vector2(1, 0)),
        ]);
    }

    internal override void Draw(UIDrawContext context)
    {
        var rect = rectTransform.rect;
        if (_dirty || rect != _builtFor)
        {
            _mesh.Clear();
            OnPopulateMesh(_mesh);
            _dirty = false;
            _builtFor = rect;
        }
        if (_mesh.currentIndexCount == 0)
            return;

        var texture = Exists(mainTexture) ? mainTexture!.HandleFor(context.Renderer) : default;
        float alpha = canvasRenderer.GetAlpha() * CanvasGroup.AlphaAt(transform);
        var tint = Tint;
        // The screen vertices are remade each draw (the widget may have moved) into an array kept between draws.
        if (_screen.Length < _mesh.currentIndexCount)
            _screen = new Vertex2D[_mesh.currentIndexCount];
        var vertices = _screen.AsSpan(0, _mesh.currentIndexCount);
        var local = _mesh.Vertices;
        var indices = _mesh.Indices;
        for (int i = 0; i < indices.Count; i++)
        {
            var v = local[indices[i]];
            var world = transform.TransformPoint(v.position);
            var c = v.color * tint;
            c.a *= alpha;
            vertices[i] = new Vertex2D(context.Space.ToScreen(world), new Vector2(v.uv0.X, 1 - v.uv0.Y), c);
        }
        context.Renderer.DrawTriangles(texture, vertices);
    }
}
