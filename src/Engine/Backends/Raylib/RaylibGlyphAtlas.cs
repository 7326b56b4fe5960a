using Raylib_cs;
using Zanvoria.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Zanvoria.Engine.Backends.Raylib;

/// <summary>
/// Glyph images for every (face, pixel size, codepoint) drawn so far, packed into RGBA pages. New codepoints are
/// rasterised on request and copied into free space of a page, so earlier glyphs never move and thousands of CJK
/// characters cost one upload each rather than a re-bake of the whole atlas.
/// </summary>
internal sealed class RaylibGlyphAtlas : IDisposable
{
    internal const int PageSize = 1024;
    private const int Padding = 1;

    private readonly Dictionary<(FontFace Face, int Size), Dictionary<int, GlyphSlot>> _glyphs = new();
    private readonly List<RlTexture> _pages = new();
    private int _shelfX, _shelfY, _shelfHeight;

    /// <summary>Where a glyph's image lies, and its offset from the pen position (x) and from the top of the face's ascent (y).</summary>
    public readonly record struct GlyphSlot(RlTexture Page, Rectangle Source, int OffsetX, int OffsetY);

    public int PageCount => _pages.Count;

    public bool TryGet(FontFace face, int size, int codepoint, out GlyphSlot slot)
    {
        slot = default;
        return _glyphs.TryGetValue((face, size), out var map) && map.TryGetValue(codepoint, out slot);
    }

    /// <summary>Rasterises whichever of these codepoints the face has and the atlas lacks at this size.</summary>
    public unsafe void Ensure(FontFace face, int size, IEnumerable<int> codepoints)
    {
        if (!_glyphs.TryGetValue((face, size), out var map))
            _glyphs[(face, size)] = map = new Dictionary<int, GlyphSlot>();
        var missing = codepoints.Where(cp => !map.ContainsKey(cp) && face.HasGlyph(cp)).Distinct().ToArray();
        if (missing.Length == 0)
            return;

        GlyphInfo* infos;
        fixed (byte* data = face.Data)
        fixed (int* cps = missing)
            infos = Raylib_cs.Raylib.LoadFontData(data, face.Data.Length, size, cps, missing.Length, FontType.Default);
        if (infos == null)
        {
            Log.Error($"Font face '{face.Name}': rasterising {missing.Length} glyphs at size {size} failed.");
            foreach (int cp in missing)
                map[cp] = default;
            return;
        }
        try
        {
            int ascentPx = (int)(face.Ascender * face.ScaleFor(size));
            for (int i = 0; i < missing.Length; i++)
                map[missing[i]] = Place(infos[i], ascentPx);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(infos, missing.Length);
        }
    }

    private unsafe GlyphSlot Place(GlyphInfo info, int ascentPx)
    {
        var image = info.Image;
        int w = image.Width, h = image.Height;
        if (image.Data == null || w <= 0 || h <= 0)
            return default;
        if (w + Padding > PageSize || h + Padding > PageSize)
        {
            Log.Warning($"Glyph U+{info.Value:X4} is {w}x{h} pixels, larger than a glyph page; it is not drawn.");
            return default;
        }
        if (_pages.Count == 0 || _shelfX + w + Padding > PageSize)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }
        if (_pages.Count == 0 || _shelfY + h + Padding > PageSize)
        {
            _pages.Add(NewPage());
            _shelfX = _shelfY = _shelfHeight = 0;
        }

        // The rasteriser gives coverage only; the page stores white with that coverage as alpha, so tinting colours it.
        var pixels = new RlColor[w * h];
        byte* coverage = (byte*)image.Data;
        for (int p = 0; p < pixels.Length; p++)
            pixels[p] = new RlColor((byte)255, (byte)255, (byte)255, coverage[p]);
        var page = _pages[^1];
        var rect = new Rectangle(_shelfX, _shelfY, w, h);
        Raylib_cs.Raylib.UpdateTextureRec(page, rect, pixels);
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h + Padding);
        return new GlyphSlot(page, rect, info.OffsetX, info.OffsetY - ascentPx);
    }

    private static RlTexture NewPage()
    {
        var blank = Raylib_cs.Raylib.GenImageColor(PageSize, PageSize, new RlColor((byte)255, (byte)255, (byte)255, (byte)0));
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(blank);
        Raylib_cs.Raylib.UnloadImage(blank);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            Raylib_cs.Raylib.UnloadTexture(page);
        _pages.Clear();
        _glyphs.Clear();
    }
}
