using System.Numerics;
using Raylib_cs;
using Zanvoria.Engine.Rendering;
using Color = Zanvoria.Engine.Color;
using Font = Zanvoria.Engine.Rendering.Font;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Zanvoria.Engine.Backends.Raylib;

/// <summary>Draws into the Raylib window. Needs the window to be open (see <see cref="RaylibPlatformBackend"/>).</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Dictionary<int, RlTexture> _textures = new();
    // The texture of the last draw: sprites of one atlas come one after another, and this spares them the look-up.
    private int _lastTextureId;
    private RlTexture _lastTexture;
    private Color _lastTint = Color.white;
    private RlColor _lastTintBytes = RlColor.White;
    private readonly Stack<Rect> _clips = new();
    private readonly RaylibGlyphAtlas _glyphs = new();
    // Texture draws are gathered here; it is drawn out before anything else reaches Raylib, so order is kept.
    private readonly RaylibQuadBatch _quads = new();
    private readonly Dictionary<(FontFace, int), List<int>> _bakeScratch = new();
    private Image _lastFrame;
    private bool _hasLastFrame;
    private bool _drawing;
    private int _countedGlyphPages;

    /// <summary>Keep a copy of each frame before it is presented, so <see cref="SaveLastFrame"/> can write it afterwards.</summary>
    public bool RetainLastFrame { get; set; }

    /// <summary>Frames presented through this renderer.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Counted as Raylib batches the draws; the texture memory includes the glyph pages.</summary>
    public RenderCounters Counters { get; } = new();

    public int Width => Rl.GetRenderWidth();

    public int Height => Rl.GetRenderHeight();

    public unsafe TextureHandle LoadTexture(ReadOnlySpan<byte> png, string name)
    {
        // The decoder allocates whatever the header asks for: a huge image is refused before it is decoded.
        string? refusal = ImageLimits.Refusal(png, out _, out _);
        if (refusal != null)
            throw new InvalidDataException($"Texture '{name}': {refusal}.");
        Image image;
        fixed (byte* data = png)
        {
            fixed (byte* type = ".png\0"u8)
                image = Rl.LoadImageFromMemory((sbyte*)type, data, png.Length);
        }
        if (image.Data == null)
            throw new InvalidDataException($"Texture '{name}' could not be decoded as PNG ({png.Length} bytes).");
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (texture.Id == 0)
            throw new InvalidDataException($"Texture '{name}' could not be uploaded to the GPU.");
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Made(texture);
        return new TextureHandle((int)texture.Id, texture.Width, texture.Height);
    }

    public TextureHandle CreateTexture(int width, int height, string name)
    {
        string? refusal = ImageLimits.SizeRefusal(width, height);
        if (refusal != null)
            throw new InvalidDataException($"Texture '{name}': {refusal}.");
        Image image = Rl.GenImageColor(width, height, RlColor.Blank);
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (texture.Id == 0)
            throw new InvalidDataException($"Texture '{name}' could not be made on the GPU.");
        Made(texture);
        return new TextureHandle((int)texture.Id, texture.Width, texture.Height);
    }

    public unsafe void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        if (!_textures.TryGetValue(texture.Id, out var t))
            return;
        TextureBytes.Check(texture, rgba);
        // Quads queued before the update show the pixels they were drawn with.
        _quads.Flush();
        fixed (byte* pixels = rgba)
            Rl.UpdateTexture(t, pixels);
    }

    public void UnloadTexture(TextureHandle texture)
    {
        _quads.Flush();
        if (_textures.Remove(texture.Id, out var t))
        {
            Rl.UnloadTexture(t);
            Counters.TextureReleased(t.Width, t.Height, BytesPerPixel(t));
        }
        if (_lastTextureId == texture.Id)
            _lastTextureId = 0;
    }

    private void Made(RlTexture texture)
    {
        _textures[(int)texture.Id] = texture;
        Counters.TextureMade(texture.Width, texture.Height, BytesPerPixel(texture));
    }

    private static int BytesPerPixel(RlTexture texture) =>
        Math.Max(1, Rl.GetPixelDataSize(texture.Width, texture.Height, texture.Format) / Math.Max(1, texture.Width * texture.Height));

    private bool TryGetTexture(int id, out RlTexture texture)
    {
        if (id == _lastTextureId && id != 0)
        {
            texture = _lastTexture;
            return true;
        }
        if (!_textures.TryGetValue(id, out texture))
            return false;
        _lastTextureId = id;
        _lastTexture = texture;
        return true;
    }

    public void BeginFrame()
    {
        if (_drawing)
            return;
        _clips.Clear();
        Rl.BeginDrawing();
        // Triangle lists come in either winding (clip shapes, radial fills). Culling is a GL state read when the batch
        // is flushed, not when a triangle is queued, so it stays off for the whole frame rather than around each list.
        Rlgl.DisableBackfaceCulling();
        Counters.BeginFrame();
        _drawing = true;
    }

    public unsafe void EndFrame()
    {
        if (!_drawing)
            return;
        _quads.Flush();
        if (_clips.Count > 0)
        {
            Rl.EndScissorMode();
            _clips.Clear();
        }
        if (RetainLastFrame)
        {
            // The back buffer is undefined once presented, so the copy is taken just before, after Raylib's
            // batched draws have reached it.
            Rlgl.DrawRenderBatchActive();
            ReleaseLastFrame();
            _lastFrame = Rl.LoadImageFromScreen();
            _hasLastFrame = _lastFrame.Data != null;
        }
        Rl.EndDrawing();
        Counters.EndFrame();
        _drawing = false;
        FramesPresented++;
    }

    /// <summary>Writes the last retained frame (see <see cref="RetainLastFrame"/>) to a PNG; false, logged, without one.</summary>
    public bool SaveLastFrame(string pngPath)
    {
        if (!_hasLastFrame)
        {
            Log.Error($"Screenshot {pngPath} not written: no frame was kept (turn RetainLastFrame on before the frames run).");
            return false;
        }
        return Export(_lastFrame, pngPath);
    }

    public void Clear(Color color)
    {
        _quads.Flush();
        Rl.ClearBackground(ToRl(color));
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        if (!TryGetTexture(texture.Id, out var t))
            return;
        Counters.Request();
        Counters.Quads(texture.Id, 1);
        // Raylib places the origin at the destination's position; ours is the quad's unrotated top-left corner.
        var dest = new Rectangle(destination.x + origin.X, destination.y + origin.Y, destination.width, destination.height);
        _quads.Add(t, new Rectangle(source.x, source.y, source.width, source.height), dest, origin, rotation, TintOf(tint));
    }

    public void FillRect(Rect rect, Color color)
    {
        _quads.Flush();
        Counters.Request();
        Counters.Quads((int)Rl.GetShapesTexture().Id, 1);
        Rl.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), ToRl(color));
    }

    // Raylib draws an outline as four filled rectangles.
    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        _quads.Flush();
        Counters.Request();
        Counters.Quads((int)Rl.GetShapesTexture().Id, 4);
        Rl.DrawRectangleLinesEx(new Rectangle(rect.x, rect.y, rect.width, rect.height), thickness, ToRl(color));
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices)
    {
        _quads.Flush();
        // One list is one batch: Raylib merges the triangles of one texture into one draw until its buffer is full.
        // Untextured lists take Raylib's 1x1 white texture, so any texture coordinate gives the vertex colour.
        uint id = TryGetTexture(texture.Id, out var t) ? t.Id : Rlgl.GetTextureIdDefault();
        Counters.Request();
        Counters.TriangleList((int)id, vertices.Length - vertices.Length % 3);
        // Raylib's Begin sets the default (white) texture on a draw whose mode changes, so the texture is set after
        // it. Setting a new texture on a draw that has vertices opens another, whose mode Raylib leaves at quads: the
        // second Begin puts that one in triangles, and the texture is set on it again.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                var v = vertices[i + k];
                var c = ToRl(v.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
        }
        Rlgl.End();
        // Raylib's own textured draws set their texture before their Begin: a quad of this same texture next would
        // otherwise open its draw on the white texture. An empty quads draw here hands them a fresh one.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
    }

    public void DrawText(Font font, TextLayout layout, Vector2 origin, string text, Color tint, float alpha) =>
        DrawLayout(font, layout, origin, tint, alpha);

    public void DrawText(Font font, TextLayout layout, Vector2 origin, ReadOnlySpan<char> text, Color tint, float alpha) =>
        DrawLayout(font, layout, origin, tint, alpha);

    // The source text is only for a renderer that keeps a record; a window draws the layout's glyphs.
    private void DrawLayout(Font font, TextLayout layout, Vector2 origin, Color tint, float alpha)
    {
        _quads.Flush();
        BakePending(font);
        BakeMissing(font, layout);
        CountGlyphPages();
        Counters.Request();
        // Indexed rather than foreach: the glyphs are a read-only list, and its enumerator would be boxed every draw.
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Face < 0)
                continue;
            var face = font.Faces[g.Face];
            int size = PixelSize(g.Size);
            if (!_glyphs.TryGet(face, size, g.Codepoint, out var slot) || slot.Page.Id == 0)
                continue;
            float scale = g.Size / size;
            var dest = new Rectangle(origin.X + g.X + slot.OffsetX * scale, origin.Y + g.Baseline + slot.OffsetY * scale,
                slot.Source.Width * scale, slot.Source.Height * scale);
            if (Math.Abs(scale - 1) < 1e-3f)
            {
                // Glyphs baked at the drawn size stay sharp only on whole pixels.
                dest.X = MathF.Round(dest.X);
                dest.Y = MathF.Round(dest.Y);
            }
            var drawn = ToRl(g.DrawnColor(tint, alpha));
            Counters.Quads((int)slot.Page.Id, g.Bold ? 2 : 1);
            Rl.DrawTexturePro(slot.Page, slot.Source, dest, Vector2.Zero, 0, drawn);
            if (g.Bold)
            {
                // Faces here have no bold cut; a second pass one pixel over thickens the strokes.
                dest.X += Math.Max(1, g.Size / 24);
                Rl.DrawTexturePro(slot.Page, slot.Source, dest, Vector2.Zero, 0, drawn);
            }
        }
    }

    // Glyph pages are textures too: each new one is counted in the texture memory.
    private void CountGlyphPages()
    {
        for (; _countedGlyphPages < _glyphs.PageCount; _countedGlyphPages++)
            Counters.TextureMade(RaylibGlyphAtlas.PageSize, RaylibGlyphAtlas.PageSize);
    }

    // Raylib sends the batch under way whenever the scissor changes.
    public void PushClip(Rect rect)
    {
        _quads.Flush();
        Counters.Flush();
        var clip = _clips.Count > 0 ? ClipRect.Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        _quads.Flush();
        _clips.Pop();
        Counters.Flush();
        if (_clips.Count > 0)
            Scissor(_clips.Peek());
        else
            Rl.EndScissorMode();
    }

    public bool CaptureFrame(string pngPath)
    {
        _quads.Flush();
        Counters.Flush();
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            return Export(image, pngPath);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    internal static unsafe bool Export(Image image, string pngPath)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (folder != null)
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {pngPath} cannot be written: {e.Message}");
            return false;
        }
        if (image.Data != null && Rl.ExportImage(image, pngPath))
            return true;
        Log.Error($"Screenshot {pngPath} could not be written.");
        return false;
    }

    /// <summary>Hands the retained frame over (it is CPU memory and outlives the window); false without one.</summary>
    internal bool TakeLastFrame(out Image frame)
    {
        frame = _lastFrame;
        bool had = _hasLastFrame;
        _hasLastFrame = false;
        return had;
    }

    private void ReleaseLastFrame()
    {
        if (_hasLastFrame)
            Rl.UnloadImage(_lastFrame);
        _hasLastFrame = false;
    }

    public void Dispose()
    {
        _quads.Dispose();
        foreach (var t in _textures.Values)
            Rl.UnloadTexture(t);
        _textures.Clear();
        _lastTextureId = 0;
        _glyphs.Dispose();
        ReleaseLastFrame();
    }

    internal int GlyphPageCount => _glyphs.PageCount;

    private static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 1, 512);

    private void BakePending(Font font)
    {
        while (font.TryTakeRequest(out string characters, out int size))
        {
            if (size > 0)
                Bake(font, characters, PixelSize(size));
        }
    }

    // Apart from BakePending, whose every draw would otherwise pay for the closure the lambdas here capture.
    private void Bake(Font font, string characters, int size)
    {
        var codepoints = characters.EnumerateRunes().Select(r => r.Value).ToArray();
        for (int f = 0; f < font.Faces.Count; f++)
        {
            int face = f;
            _glyphs.Ensure(font.Faces[face], size, codepoints.Where(cp => font.FaceIndexFor(cp) == face));
        }
    }

    private void BakeMissing(Font font, TextLayout layout)
    {
        _bakeScratch.Clear();
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Face < 0)
                continue;
            var face = font.Faces[g.Face];
            int size = PixelSize(g.Size);
            if (_glyphs.TryGet(face, size, g.Codepoint, out _))
                continue;
            if (!_bakeScratch.TryGetValue((face, size), out var list))
                _bakeScratch[(face, size)] = list = new List<int>();
            list.Add(g.Codepoint);
        }
        foreach (var ((face, size), list) in _bakeScratch)
            _glyphs.Ensure(face, size, list);
    }

    private static void Scissor(Rect r) =>
        Rl.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));

    // Most quads of a frame share one tint (white); its bytes are worked out again only when it changes.
    private RlColor TintOf(Color tint)
    {
        if (tint != _lastTint)
        {
            _lastTint = tint;
            _lastTintBytes = ToRl(tint);
        }
        return _lastTintBytes;
    }

    private static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
