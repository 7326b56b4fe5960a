/*
 * Checks textures whose pixels are written in memory: when they reach a renderer, which sizes are
 * refused, and what loading a PNG changes. HandleFor does the work lazily, creating the texture in
 * a renderer on first use and uploading again only if Apply was called since. CountingRenderer
 * wraps a HeadlessRenderer and counts those two calls, so a test can tell a reused handle from a
 * new upload.
 */
using System.Numerics;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tests.Rendering;

/// <summary>A texture drawn from pixels the game writes: made once in a renderer, sent again only after Apply.</summary>
public sealed class PixelTextureTests
{
    [Fact]
    public void PixelsReachTheRendererOnFirstUseAndAfterEachApplyOnly()
    {
        var renderer = new CountingRenderer();
        var texture = Texture2D.Blank("graph", 3, 2);
        // Four bytes a pixel: 3 * 2 * 4 = 24.
        Assert.Equal(3 * 2 * 4, texture.pixels.Length);

        // The first use both creates and uploads, with no Apply needed.
        TextureHandle first = texture.HandleFor(renderer);
        Assert.True(first.IsValid);
        Assert.Equal((3, 2), (first.Width, first.Height));
        Assert.Equal((1, 1), (renderer.Created, renderer.Updated));

        // Nothing was applied since, so the same handle comes back without an upload.
        Assert.Equal(first, texture.HandleFor(renderer));
        Assert.Equal(1, renderer.Updated);

        // Apply is given no renderer; the upload happens in the next HandleFor. The handle is
        // kept, so Created stays at 1 while Updated rises to 2.
        texture.pixels[0] = 255;
        texture.Apply();
        Assert.Equal(first, texture.HandleFor(renderer));
        Assert.Equal((1, 2), (renderer.Created, renderer.Updated));
        Assert.Equal(255, renderer.LastPixels[0]);

        // Another renderer gets its own texture with the pixels as they are now.
        var other = new CountingRenderer();
        Assert.True(texture.HandleFor(other).IsValid);
        // What has been uploaded is tracked for each renderer, so the new one gets a create and an
        // upload without another Apply.
        Assert.Equal((1, 1), (other.Created, other.Updated));
        Assert.Equal(255, other.LastPixels[0]);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-3, 5)]
    [InlineData(ImageLimits.DefaultMaxSide + 1, 1)]
    public void ASizeNoTextureCanHaveIsRefused(int width, int height)
    {
        // Assert.Throws matches the exact type, so a subclass of ArgumentException would fail
        // here. The renderer checks sizes itself and answers with a different exception type.
        var refused = Assert.Throws<ArgumentException>(() => Texture2D.Blank("graph", width, height));
        Assert.Contains("graph", refused.Message);
        Assert.Throws<InvalidDataException>(() => new HeadlessRenderer().CreateTexture(width, height, "graph"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4 * 4 * 4 - 1)]
    [InlineData(4 * 4 * 4 + 4)]
    public void PixelsOfAnotherSizeAreRefused(int bytes)
    {
        var renderer = new HeadlessRenderer();
        TextureHandle texture = renderer.CreateTexture(4, 4, "graph");
        // A 4x4 texture needs exactly 64 bytes. The rows try none, 63 (one byte short) and 68 (one
        // whole pixel too many).
        Assert.Throws<ArgumentException>(() => renderer.UpdateTexture(texture, new byte[bytes]));
        renderer.UpdateTexture(texture, new byte[4 * 4 * 4]);
        // A default handle names no texture, and updating it does nothing, even with a length that
        // is refused above.
        renderer.UpdateTexture(default, new byte[bytes]);
    }

    [Fact]
    public void LoadingAPngTurnsABlankTextureIntoAnImage()
    {
        var texture = Texture2D.Blank("graph", 2, 2);
        Assert.True(texture.LoadImage(PngEncoder.Encode(new byte[8 * 8 * 4], 8, 8)));
        // Once an image is loaded, the writable pixels are gone.
        Assert.Equal(0, texture.pixels.Length);
        var renderer = new CountingRenderer();
        Assert.Equal((8, 8), (texture.HandleFor(renderer).Width, texture.HandleFor(renderer).Height));
        // The image goes in through LoadTexture, which the wrapper does not count, so both figures
        // stay at zero.
        Assert.Equal((0, 0), (renderer.Created, renderer.Updated));
    }

    /// <summary>
    /// Passes every call on to a real headless renderer, so handles and size checks behave as
    /// usual; only creating and updating textures are recorded.
    /// </summary>
    private sealed class CountingRenderer : IRenderer
    {
        private readonly HeadlessRenderer inner = new();

        public int Created { get; private set; }

        public int Updated { get; private set; }

        public byte[] LastPixels { get; private set; } = [];

        public int Width => inner.Width;

        public int Height => inner.Height;

        public TextureHandle LoadTexture(ReadOnlySpan<byte> png, string name) => inner.LoadTexture(png, name);

        public TextureHandle CreateTexture(int width, int height, string name)
        {
            Created++;
            return inner.CreateTexture(width, height, name);
        }

        public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
        {
            // Counted before the inner call, so an upload that the inner renderer refuses would be
            // counted too.
            Updated++;
            // A span cannot be kept in a field, and its memory may be rewritten after the call, so
            // the bytes are copied.
            LastPixels = rgba.ToArray();
            inner.UpdateTexture(texture, rgba);
        }

        public void UnloadTexture(TextureHandle texture) => inner.UnloadTexture(texture);

        public void BeginFrame() => inner.BeginFrame();

        public void EndFrame() => inner.EndFrame();

        public void Clear(Color color) => inner.Clear(color);

        public void DrawTexture(TextureHandle texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint) =>
            inner.DrawTexture(texture, source, destination, origin, rotation, tint);

        public void FillRect(Rect rect, Color color) => inner.FillRect(rect, color);

        public void DrawRectOutline(Rect rect, float thickness, Color color) => inner.DrawRectOutline(rect, thickness, color);

        public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices) => inner.DrawTriangles(texture, vertices);

        public void DrawText(Font font, TextLayout layout, Vector2 origin, string text, Color tint, float alpha) =>
            inner.DrawText(font, layout, origin, text, tint, alpha);

        public void PushClip(Rect rect) => inner.PushClip(rect);

        public void PopClip() => inner.PopClip();

        public bool CaptureFrame(string pngPath) => inner.CaptureFrame(pngPath);
    }
}
