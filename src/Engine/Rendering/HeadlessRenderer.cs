using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// A renderer without a window: it records every call as a <see cref="DrawCommand"/>, so tests can assert on what
/// would be drawn (texts, rectangles, colours, order). <see cref="Commands"/> is the frame being drawn,
/// <see cref="LastFrame"/> the last finished one.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<DrawCommand> _commands = new();
    private readonly Stack<Rect> _clips = new();
    private readonly Dictionary<int, string> _textures = new();
    private readonly Dictionary<int, byte[]> _textureData = new();
    private int _nextTexture = 1;

    public HeadlessRenderer(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public IReadOnlyList<DrawCommand> LastFrame { get; private set; } = [];

    /// <summary>Keep each texture's PNG, so a recorded frame can later be painted into pixels (a headless screenshot).</summary>
    public bool KeepTextureData { get; init; }

    /// <summary>Names of the textures loaded and not unloaded, by id.</summary>
    public IReadOnlyDictionary<int, string> Textures => _textures;

    /// <summary>The texts drawn in the current frame, in draw order.</summary>
    public IEnumerable<string> Texts => _commands.OfType<TextCommand>().Select(c => c.Text);

    public TextureHandle LoadTexture(ReadOnlySpan<byte> png, string name)
    {
        if (!PngHeader.TryReadSize(png, out int width, out int height))
            throw new InvalidDataException($"Texture '{name}' is not a PNG image ({png.Length} bytes).");
        int id = _nextTexture++;
        _textures[id] = name;
        if (KeepTextureData)
            _textureData[id] = png.ToArray();
        return new TextureHandle(id, width, height);
    }

    public void UnloadTexture(TextureHandle texture)
    {
        _textures.Remove(texture.Id);
        _textureData.Remove(texture.Id);
    }

    /// <summary>The PNG a texture was loaded from, when <see cref="KeepTextureData"/> is on.</summary>
    public byte[]? TextureData(TextureHandle texture) => _textureData.GetValueOrDefault(texture.Id);

    public void BeginFrame()
    {
        _commands.Clear();
        _clips.Clear();
    }

    public void EndFrame() => LastFrame = _commands.ToArray();

    public void Clear(Color color) => _commands.Add(new ClearCommand(color));

    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint) =>
        _commands.Add(new TextureCommand(texture, source, destination, origin, rotation, tint));

    public void FillRect(Rect rect, Color color) => _commands.Add(new RectCommand(rect, color, true, 0));

    public void DrawRectOutline(Rect rect, float thickness, Color color) => _commands.Add(new RectCommand(rect, color, false, thickness));

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices) =>
        _commands.Add(new TrianglesCommand(texture, vertices.ToArray()));

    public void DrawText(Font font, TextLayout layout, Vector2 origin, string text)
    {
        // Glyph requests are what a real renderer would bake now; headless has nothing to bake.
        while (font.TryTakeRequest(out _, out _))
        {
        }
        _commands.Add(new TextCommand(font, text, origin, layout));
    }

    public void PushClip(Rect rect)
    {
        var clip = _clips.Count > 0 ? ClipRect.Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(clip);
        _commands.Add(new ClipCommand(clip));
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clips.Pop();
        _commands.Add(new ClipCommand(null));
    }

    public bool CaptureFrame(string pngPath)
    {
        Log.Warning($"Screenshot not written to {pngPath}: the headless renderer has no window to capture.");
        return false;
    }
}
