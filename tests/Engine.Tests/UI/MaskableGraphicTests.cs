/*
 * Checks the path by which a custom graphic supplies its own mesh. Diamond overrides
 * OnPopulateMesh and counts its calls; the test runs frames and compares the recorded triangles
 * with the local vertices after placement, fading and the flip to y down. The last test uses
 * VertexHelper alone to check that it refuses bad input.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

public sealed class MaskableGraphicTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private sealed class Diamond : MaskableGraphic
    {
        /// <summary>
        /// Counts mesh builds, which is how the test tells a cached mesh from a rebuilt one.
        /// </summary>
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            vh.Clear();
            vh.AddUIVertexQuad(
            [
                new UIVertex(new Vector3(0, -10, 0), Color.red, new Vector2(0.5f, 0)),
                new UIVertex(new Vector3(-10, 0, 0), Color.red, new Vector2(0, 0.5f)),
                new UIVertex(new Vector3(0, 10, 0), Color.red, new Vector2(0.5f, 1)),
                new UIVertex(new Vector3(10, 0, 0), Color.red, new Vector2(1, 0.5f)),
            ]);
        }
    }

    [Fact]
    public void ASubclassMeshIsDrawnAtItsPlaceOnScreenAndRebuiltOnlyWhenDirty()
    {
        var diamond = _ui.Widget<Diamond>("Diamond", 100, 100, 20, 20);
        diamond.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        diamond.rectTransform.anchoredPosition = new Vector2(110, 110);
        diamond.canvasRenderer.SetAlpha(0.5f);
        // Two frames with a single build show that an unchanged mesh is reused.
        _ui.Frames(2);

        var drawn = Assert.Single(_ui.Renderer.LastFrame.OfType<TrianglesCommand>()).Vertices;
        // The quad's four corners become two triangles of three vertices each.
        Assert.Equal(6, drawn.Length);
        // Local (0, -10) about a pivot at screen (110, 110) y up is screen (110, 240 - 100) y down; v flips for the renderer.
        Assert.Equal(new Vector2(110, 140), drawn[0].Position);
        Assert.Equal(new Vector2(0.5f, 1), drawn[0].Uv);
        // The vertex colour is opaque red, so the 0.5 comes from the canvas renderer's alpha,
        // multiplied in without touching the mesh.
        Assert.Equal(0.5f, drawn[0].Color.a);
        Assert.Equal(1, diamond.Builds);

        diamond.SetAllDirty();
        _ui.Frames();
        Assert.Equal(2, diamond.Builds);
    }

    [Fact]
    public void VertexHelperRefusesTrianglesPastItsVertices()
    {
        var vh = new VertexHelper();
        vh.AddVert(Vector3.Zero, Color.white, Vector2.Zero);
        // One vertex was added, so index 0 is valid while 1 and 2 are past the end. The quad call
        // below fails for another reason: it needs four corners and gets three.
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.AddTriangle(0, 1, 2));
        Assert.Throws<ArgumentException>(() => vh.AddUIVertexQuad(new UIVertex[3]));
    }
}
