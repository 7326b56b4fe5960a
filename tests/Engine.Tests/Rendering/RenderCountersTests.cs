/*
 * Checks the figures RenderCounters keeps for a frame, first by feeding it draws directly and then
 * through HeadlessRenderer. Draws are counted between BeginFrame and EndFrame, and the totals can
 * be read once the frame has ended. Texture memory is counted apart from frames, as textures are
 * created and unloaded.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tests.Rendering;

/// <summary>What a frame costs the GPU, as the renderers count it: requests, the batches Raylib would make of them, triangles and texture memory.</summary>
public sealed class RenderCountersTests
{
    /// <summary>
    /// Each row gives a name, the draws, then the expected requests, batches and triangles.
    /// Textures 7, 8, 7 make three batches, because a return to 7 does not rejoin the first. A quad
    /// is 2 triangles and 9 list vertices are 3, hence 5. An empty list is still a request but
    /// makes no batch.
    /// </summary>
    public static TheoryData<string, Action<RenderCounters>, int, int, long> Frames => new()
    {
        { "sprites of one atlas", c => { Quad(c, 7); Quad(c, 7); Quad(c, 7); }, 3, 1, 6 },
        { "a texture change", c => { Quad(c, 7); Quad(c, 8); Quad(c, 7); }, 3, 3, 6 },
        { "quads then a triangle list of the same texture", c => { Quad(c, 7); List(c, 7, 9); }, 2, 2, 5 },
        { "a clip change between two quads of one texture", c => { Quad(c, 7); c.Flush(); Quad(c, 7); }, 2, 2, 4 },
        { "a list longer than one batch's buffer", c => List(c, 7, RenderCounters.VerticesPerBatch + 3), 1, 2, (RenderCounters.VerticesPerBatch + 3) / 3 },
        { "an empty list", c => List(c, 7, 0), 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void DrawsMakeBatchesAsRaylibWould(string frame, Action<RenderCounters> draw, int requests, int batches, long triangles)
    {
        var counters = new RenderCounters();
        counters.BeginFrame();
        draw(counters);
        // Figures read while a frame is drawn are the last finished one's.
        Assert.Equal(0, counters.Batches);
        // Ending the frame also counts the batch still open, so rows without a Flush get their
        // last one.
        counters.EndFrame();
        // A plain condition with its own message, so a failure names the row and shows all three
        // figures.
        Assert.True((requests, batches, triangles) == (counters.DrawCalls, counters.Batches, counters.Triangles),
            $"{frame}: {counters.DrawCalls} requests, {counters.Batches} batches, {counters.Triangles} triangles");
    }

    [Fact]
    public void TheHeadlessRendererCountsItsDrawsAndTextures()
    {
        var renderer = new HeadlessRenderer();
        TextureHandle atlas = renderer.CreateTexture(64, 32, "atlas");
        TextureHandle other = renderer.CreateTexture(16, 16, "other");
        // Four bytes a pixel: 8192 + 1024 = 9216.
        Assert.Equal(64 * 32 * 4 + 16 * 16 * 4, renderer.Counters.TextureBytes);

        renderer.BeginFrame();
        renderer.DrawTexture(atlas, new Rect(0, 0, 8, 8), new Rect(0, 0, 8, 8), Vector2.Zero, 0, Color.white);
        renderer.DrawTexture(atlas, new Rect(8, 0, 8, 8), new Rect(8, 0, 8, 8), Vector2.Zero, 0, Color.white);
        // A fill does not use the atlas, so it starts the second batch even though no clip has
        // changed yet.
        renderer.FillRect(new Rect(0, 0, 4, 4), Color.white);
        renderer.PushClip(new Rect(0, 0, 10, 10));
        renderer.FillRect(new Rect(0, 0, 4, 4), Color.white);
        renderer.PopClip();
        // One request, though it draws four quads and so adds 8 triangles.
        renderer.DrawRectOutline(new Rect(0, 0, 4, 4), 1, Color.white);
        renderer.EndFrame();
        // Two atlas quads and a fill; inside the clip a fill; after it an outline's four fills: each clip change sends the batch.
        Assert.Equal((5, 4, 2L * 2 + 2 + 2 + 8), (renderer.Counters.DrawCalls, renderer.Counters.Batches, renderer.Counters.Triangles));

        renderer.UnloadTexture(other);
        // The second unload of the same handle must not take its 1024 bytes off again.
        renderer.UnloadTexture(other);
        Assert.Equal(64 * 32 * 4, renderer.Counters.TextureBytes);
    }

    /// <summary>
    /// A draw is reported in two steps: the request, then its geometry.
    /// </summary>
    private static void Quad(RenderCounters counters, int texture)
    {
        counters.Request();
        counters.Quads(texture, 1);
    }

    private static void List(RenderCounters counters, int texture, int vertices)
    {
        counters.Request();
        counters.TriangleList(texture, vertices);
    }
}
