using System.Buffers.Binary;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// One TrueType face of a <see cref="Font"/>: which codepoints it covers (its 'cmap') and how wide each glyph
/// is (its 'hmtx'), read in managed code so that layout is the same with and without a window.
/// </summary>
public sealed class FontFace
{
    private readonly CharacterMap _cmap;
    private readonly ushort[] _advances;

    private FontFace(string name, byte[] data, int unitsPerEm, int ascender, int descender, int lineGap,
        CharacterMap cmap, ushort[] advances)
    {
        Name = name;
        Data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _cmap = cmap;
        _advances = advances;
    }

    /// <summary>The face's name as given by its loader (usually the file name without extension).</summary>
    public string Name { get; }

    /// <summary>The whole TTF file, handed to the rasteriser of the window backend.</summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    /// <summary>Ascent above the baseline in font units ('hhea'), positive.</summary>
    public int Ascender { get; }

    /// <summary>Descent below the baseline in font units ('hhea'), negative.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// Font units to pixels for a font size. A size is the pixel distance from ascent to descent, the same
    /// measure the glyph rasteriser uses, so measured and drawn glyphs agree.
    /// </summary>
    public float ScaleFor(float fontSize) => fontSize / Math.Max(1, Ascender - Descender);

    /// <summary>The face's glyph index for a codepoint, 0 when the face does not have it.</summary>
    public int GlyphIndex(int codepoint) => _cmap.Lookup(codepoint);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of a codepoint's glyph at a font size, in pixels (the missing glyph's when absent).</summary>
    public float Advance(int codepoint, float fontSize)
    {
        int glyph = GlyphIndex(codepoint);
        int units = _advances.Length == 0 ? 0 : _advances[Math.Min(glyph, _advances.Length - 1)];
        return units * ScaleFor(fontSize);
    }

    /// <summary>Parses a single-face TrueType/OpenType file. Throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static FontFace FromBytes(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return Parse(data, name);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"Font '{name}' is truncated or damaged: a table points outside the file.", e);
        }
    }

    /// <summary>Reads and parses a TTF file.</summary>
    public static FontFace FromFile(string path) =>
        FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    private static FontFace Parse(byte[] data, string name)
    {
        var span = data.AsSpan();
        if (span.Length < 12)
            throw new InvalidDataException($"Font '{name}' is too short to be a TrueType file ({span.Length} bytes).");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version == 0x74746366) // 'ttcf'
            throw new InvalidDataException($"Font '{name}' is a TrueType collection (.ttc); give a single-face .ttf instead.");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException($"Font '{name}' is not a TrueType or OpenType file (tag 0x{version:X8}).");

        var tables = ReadTableDirectory(span, name);
        var head = Table(span, tables, "head", name);
        var hhea = Table(span, tables, "hhea", name);
        var hmtx = Table(span, tables, "hmtx", name);
        var cmap = Table(span, tables, "cmap", name);

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var advances = new ushort[Math.Min(metricCount, hmtx.Length / 4)];
        for (int i = 0; i < advances.Length; i++)
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);

        return new FontFace(name, data, unitsPerEm, ascender, descender, lineGap, CharacterMap.Parse(cmap, name), advances);
    }

    private static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(ReadOnlySpan<byte> span, string name)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, (int, int)>(count);
        for (int i = 0; i < count; i++)
        {
            var record = span.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > span.Length)
                throw new InvalidDataException($"Font '{name}' is truncated: table '{tag}' ends past the end of the file.");
            tables[tag] = ((int)offset, (int)length);
        }
        return tables;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> span, Dictionary<string, (int Offset, int Length)> tables,
        string tag, string name)
    {
        if (!tables.TryGetValue(tag, out var t))
            throw new InvalidDataException($"Font '{name}' has no '{tag}' table.");
        return span.Slice(t.Offset, t.Length);
    }
}
