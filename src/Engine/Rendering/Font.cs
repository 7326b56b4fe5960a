namespace Zanvoria.Engine.Rendering;

/// <summary>
/// A font asset: an ordered list of faces. Each character is drawn with the first face that has it, so a Latin face
/// followed by a CJK face covers mixed texts. Metrics come from the faces' own tables; glyph images are made by the
/// window backend on request (<see cref="RequestCharactersInTexture"/> or the first draw).
/// </summary>
public sealed class Font : EngineObject
{
    private readonly FontFace[] _faces;
    private readonly Queue<(string Characters, int Size)> _requests = new();

    public Font(string name, IEnumerable<FontFace> faces)
    {
        _faces = faces.ToArray();
        if (_faces.Length == 0)
            throw new ArgumentException($"Font '{name}' needs at least one face.", nameof(faces));
        this.name = name;
    }

    public IReadOnlyList<FontFace> Faces => _faces;

    private static readonly string[] SystemFallback =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    /// <summary>Each fallback face: the copy in "fonts" beside the executable (a release ships them), else the system's.</summary>
    private static IEnumerable<string> FallbackFaces() =>
        SystemFallback.Select(system => Path.Combine(AppContext.BaseDirectory, "fonts", Path.GetFileName(system)) is var shipped && File.Exists(shipped)
            ? shipped
            : system);

    private static Font? _default;
    private static bool _defaultLooked;

    /// <summary>
    /// The font texts without one of their own use. The host sets it (from the game's font bundle); until then it is
    /// DejaVu Sans with Droid Sans Fallback for CJK, from the game's "fonts" folder or the distribution's, when those are there.
    /// </summary>
    public static Font? defaultFont
    {
        get
        {
            if (_default == null && !_defaultLooked)
            {
                _defaultLooked = true;
                var present = FallbackFaces().Where(File.Exists).ToArray();
                if (present.Length > 0)
                    _default = FromFiles(present);
                else
                    Log.Warning("No default font: DejaVu Sans and Droid Sans Fallback are not installed; texts without a font are not drawn.");
            }
            return _default;
        }
        set
        {
            _default = value;
            _defaultLooked = true;
        }
    }

    /// <summary>Loads the faces from TTF files in fallback order; the font is named after the first file.</summary>
    public static Font FromFiles(params string[] paths)
    {
        if (paths.Length == 0)
            throw new ArgumentException("Font.FromFiles needs at least one TTF path.", nameof(paths));
        return new Font(Path.GetFileNameWithoutExtension(paths[0]), paths.Select(FontFace.FromFile));
    }

    /// <summary>Builds a font from TTF file contents in fallback order (as bundles hand them over).</summary>
    public static Font FromBytes(string name, params byte[][] faces) =>
        new(name, faces.Select((bytes, i) => FontFace.FromBytes(bytes, $"{name}#{i}")));

    /// <summary>Index of the first face that has the codepoint, or -1 when none has it.</summary>
    public int FaceIndexFor(int codepoint)
    {
        for (int i = 0; i < _faces.Length; i++)
            if (_faces[i].HasGlyph(codepoint))
                return i;
        return -1;
    }

    /// <summary>Whether some face has a glyph for every character of the text (line breaks aside).</summary>
    public bool HasCharacters(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value != '\n' && FaceIndexFor(rune.Value) < 0)
                return false;
        return true;
    }

    /// <summary>Advance of a codepoint at a font size, from the face that draws it (the first face's missing glyph otherwise).</summary>
    public float Advance(int codepoint, float fontSize)
    {
        int face = FaceIndexFor(codepoint);
        return _faces[Math.Max(face, 0)].Advance(codepoint, fontSize);
    }

    /// <summary>Baseline distance below the top of a line, from the first face.</summary>
    public float Ascent(float fontSize) => _faces[0].Ascender * _faces[0].ScaleFor(fontSize);

    /// <summary>Distance between two baselines at line spacing 1, from the first face.</summary>
    public float LineHeight(float fontSize)
    {
        var face = _faces[0];
        return (face.Ascender - face.Descender + face.LineGap) * face.ScaleFor(fontSize);
    }

    /// <summary>Width of a single line of text at a font size (line breaks are not interpreted).</summary>
    public float MeasureWidth(string text, float fontSize)
    {
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
            width += Advance(rune.Value, fontSize);
        return width;
    }

    /// <summary>
    /// Asks for the glyphs of these characters at this pixel size to be made ready in the glyph texture now,
    /// rather than on their first draw. Size 0 leaves them to their first draw, at whatever size that is.
    /// </summary>
    public void RequestCharactersInTexture(string characters, int size = 0)
    {
        if (!string.IsNullOrEmpty(characters))
            _requests.Enqueue((characters, size));
    }

    /// <summary>Hands pending glyph requests to the renderer that bakes them.</summary>
    internal bool TryTakeRequest(out string characters, out int size)
    {
        if (_requests.TryDequeue(out var request))
        {
            (characters, size) = request;
            return true;
        }
        (characters, size) = ("", 0);
        return false;
    }

    public override string ToString() => $"Font {name} ({string.Join(", ", _faces.Select(f => f.Name))})";
}
