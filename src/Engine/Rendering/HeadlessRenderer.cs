using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// A renderer without a window: it records every call as a <see cref="DrawCommand"/>, so tests can assert on what
/// would be drawn (texts, rectangles, colours, order). <see cref="Commands"/> is the frame being drawn,
/// <see cref="LastFrame"/> the last finished one. Commands are immutable, so a call that repeats the one at the same
/// place in the last frame records that same command again, and a frame that repeats the last one is that same array:
/// a steady frame records without allocating.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<DrawCommand> _commands = new();
    private readonly Stack<Rect> _clips = new();
    private readonly Dictionary<int, string> _textures = new();
    private readonly Dictionary<int, byte[]> _textureData = new();
    private readonly Dictionary<int, (int Width, int Height)> _textureSizes = new();
    // Stand-ins for the texture a window fills flat shapes with and for a font's glyph page, as counted.
    private const int ShapesTexture = 0;
    private const int GlyphPage = -1;

    private DrawCommand[] _lastFrame = [];
    private int _nextTexture = 1;

    public HeadlessRenderer(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Counted as a window would draw: textures and fills in quads, text a quad a glyph on its font's page.</summary>
    public RenderCounters Counters { get; } = new();

    public IReadOnlyList<DrawCommand> LastFrame => _lastFrame;

    /// <summary>Keep each texture's PNG, so a recorded frame can later be painted into pixels (a headless screenshot).</summary>
    public bool KeepTextureData { get; init; }

    /// <summary>Names of the textures loaded and not unloaded, by id.</summary>
    public IReadOnlyDictionary<int, string> Textures => _textures;

    /// <summary>The texts drawn in the current frame, in draw order.</summary>
    public IEnumerable<string> Texts => _commands.OfType<TextCommand>().Select(c => c.Text);

    public TextureHandle LoadTexture(ReadOnlySpan<byte> png, string name)
    {
        string? refusal = ImageLimits.Refusal(png, out int width, out int height);
        if (refusal != null)
            throw new InvalidDataException($"Texture '{name}': {refusal}.");
        int id = _nextTexture++;
        _textures[id] = name;
        Made(id, width, height);
        if (KeepTextureData)
            _textureData[id] = png.ToArray();
        return new TextureHandle(id, width, height);
    }

    public TextureHandle CreateTexture(int width, int height, string name)
    {
        string? refusal = ImageLimits.SizeRefusal(width, height);
        if (refusal != null)
            throw new InvalidDataException($"Texture '{name}': {refusal}.");
        int id = _nextTexture++;
        _textures[id] = name;
        Made(id, width, height);
        return new TextureHandle(id, width, height);
    }

    private void Made(int id, int width, int height)
    {
        _textureSizes[id] = (width, height);
        Counters.TextureMade(width, height);
    }

    /// <summary>Checks the pixels' size; headless keeps no pixels, so the texture's draws record as they did.</summary>
    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        if (_textures.ContainsKey(texture.Id))
            TextureBytes.Check(texture, rgba);
    }

    public void UnloadTexture(TextureHandle texture)
    {
        _textures.Remove(texture.Id);
        _textureData.Remove(texture.Id);
        if (_textureSizes.Remove(texture.Id, out var size))
            Counters.TextureReleased(size.Width, size.Height);
    }

    /// <summary>The PNG a texture was loaded from, when <see cref="KeepTextureData"/> is on.</summary>
    public byte[]? TextureData(TextureHandle texture) => _textureData.GetValueOrDefault(texture.Id);

    public void BeginFrame()
    {
        _commands.Clear();
        _clips.Clear();
        Counters.BeginFrame();
    }

    public void EndFrame()
    {
        Counters.EndFrame();
        if (!RepeatsLastFrame())
            _lastFrame = _commands.ToArray();
    }

    public void Clear(Color color)
    {
        if (Previous() is ClearCommand c && c.Color == color)
            _commands.Add(c);
        else
            _commands.Add(new ClearCommand(color));
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        Counters.Request();
        Counters.Quads(texture.Id, 1);
        if (Previous() is TextureCommand c && c.Texture == texture && c.Source == source && c.Destination == destination
            && c.Origin == origin && c.Rotation.Equals(rotation) && c.Tint == tint)
            _commands.Add(c);
        else
            _commands.Add(new TextureCommand(texture, source, destination, origin, rotation, tint));
    }

    public void FillRect(Rect rect, Color color)
    {
        Counters.Request();
        Counters.Quads(ShapesTexture, 1);
        AddRect(rect, color, true, 0);
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        Counters.Request();
        Counters.Quads(ShapesTexture, 4);
        AddRect(rect, color, false, thickness);
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices)
    {
        Counters.Request();
        Counters.TriangleList(_textures.ContainsKey(texture.Id) ? texture.Id : ShapesTexture, vertices.Length);
        if (Previous() is TrianglesCommand c && c.Texture == texture && vertices.SequenceEqual(c.Vertices))
            _commands.Add(c);
        else
            _commands.Add(new TrianglesCommand(texture, vertices.ToArray()));
    }

    public void DrawText(Font font, TextLayout layout, Vector2 origin, string text, Color tint, float alpha)
    {
        // Glyph requests are what a real renderer would bake now; headless has nothing to bake.
        while (font.TryTakeRequest(out _, out _))
        {
        }
        CountText(layout);
        if (Previous() is TextCommand c && c.Font == font && c.Layout == layout && c.Origin == origin && c.Text == text && c.Tint == tint && c.Alpha == alpha)
            _commands.Add(c);
        else
            _commands.Add(new TextCommand(font, text, origin, layout, tint, alpha));
    }

    /// <summary>Records the text as a string only when it reads differently from the last frame's at this place.</summary>
    public void DrawText(Font font, TextLayout layout, Vector2 origin, ReadOnlySpan<char> text, Color tint, float alpha)
    {
        while (font.TryTakeRequest(out _, out _))
        {
        }
        CountText(layout);
        if (Previous() is TextCommand c && c.Font == font && c.Layout == layout && c.Origin == origin && text.SequenceEqual(c.Text) && c.Tint == tint && c.Alpha == alpha)
            _commands.Add(c);
        else
            _commands.Add(new TextCommand(font, text.ToString(), origin, layout, tint, alpha));
    }

    // Each drawn glyph is a quad of its font's glyph page.
    private void CountText(TextLayout layout)
    {
        Counters.Request();
        Counters.Quads(GlyphPage, layout.GlyphQuads);
    }

    public void PushClip(Rect rect)
    {
        Counters.Flush();
        var clip = _clips.Count > 0 ? ClipRect.Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(clip);
        AddClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clips.Pop();
        Counters.Flush();
        AddClip(null);
    }

    // The command the last frame recorded at the place the next call is recorded, if any.
    private DrawCommand? Previous()
    {
        int at = _commands.Count;
        return at < _lastFrame.Length ? _lastFrame[at] : null;
    }

    private bool RepeatsLastFrame()
    {
        if (_commands.Count != _lastFrame.Length)
            return false;
        for (int i = 0; i < _commands.Count; i++)
            if (!ReferenceEquals(_commands[i], _lastFrame[i]))
                return false;
        return true;
    }

    private void AddRect(Rect rect, Color color, bool filled, float thickness)
    {
        if (Previous() is RectCommand c && c.Rect == rect && c.Color == color && c.Filled == filled && c.Thickness.Equals(thickness))
            _commands.Add(c);
        else
            _commands.Add(new RectCommand(rect, color, filled, thickness));
    }

    private void AddClip(Rect? clip)
    {
        if (Previous() is ClipCommand c && c.Rect == clip)
            _commands.Add(c);
        else
            _commands.Add(new ClipCommand(clip));
    }

    public bool CaptureFrame(string pngPath)
    {
        Log.Warning($"Screenshot not written to {pngPath}: the headless renderer has no window to capture.");
        return false;
    }
}
