using System.Buffers.Binary;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// A face's Unicode 'cmap' subtable, kept as sorted ranges and looked up by binary search: a CJK face maps tens of
/// thousands of codepoints, and ranges keep that small. Formats 12 (full Unicode) and 4 (BMP) are read.
/// </summary>
internal sealed class CharacterMap
{
    // Each range maps [Start, End]. Direct ranges give glyph = codepoint + Delta; indexed ranges (format 4 with an
    // idRangeOffset) read the glyph from Glyphs[GlyphStart + codepoint - Start] and then add Delta.
    private readonly int[] _start;
    private readonly int[] _end;
    private readonly int[] _delta;
    private readonly int[] _glyphStart;
    private readonly ushort[] _glyphs;

    // Format 4 glyph arithmetic wraps at 16 bits; format 12 glyph ids are plain.
    private readonly int _mask;

    private CharacterMap(int[] start, int[] end, int[] delta, int[] glyphStart, ushort[] glyphs, int mask)
    {
        _mask = mask;
        _start = start;
        _end = end;
        _delta = delta;
        _glyphStart = glyphStart;
        _glyphs = glyphs;
    }

    public int Lookup(int codepoint)
    {
        int lo = 0, hi = _end.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_end[mid] < codepoint) lo = mid + 1;
            else hi = mid - 1;
        }
        if (lo >= _end.Length || _start[lo] > codepoint)
            return 0;
        if (_glyphStart[lo] < 0)
            return (codepoint + _delta[lo]) & _mask;
        int glyph = _glyphs[_glyphStart[lo] + codepoint - _start[lo]];
        return glyph == 0 ? 0 : (glyph + _delta[lo]) & 0xFFFF;
    }

    public static CharacterMap Parse(ReadOnlySpan<byte> cmap, string name)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (offset + 2 > cmap.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            int rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0)
            throw new InvalidDataException($"Font '{name}' has no Unicode character map (cmap format 4 or 12).");
        var sub = cmap[best..];
        return bestRank == 2 ? ParseFormat12(sub) : ParseFormat4(sub);
    }

    private static CharacterMap ParseFormat12(ReadOnlySpan<byte> sub)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        var start = new int[groups];
        var end = new int[groups];
        var delta = new int[groups];
        var glyphStart = new int[groups];
        for (int i = 0; i < groups; i++)
        {
            var g = sub.Slice(16 + i * 12, 12);
            start[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(g);
            end[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            delta[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(g[8..]) - start[i];
            glyphStart[i] = -1;
        }
        return new CharacterMap(start, end, delta, glyphStart, [], int.MaxValue);
    }

    private static CharacterMap ParseFormat4(ReadOnlySpan<byte> sub)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        int endAt = 14, startAt = endAt + segments * 2 + 2, deltaAt = startAt + segments * 2, rangeAt = deltaAt + segments * 2;
        int glyphArrayAt = rangeAt + segments * 2;
        int length = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(sub[2..]), sub.Length);
        var glyphArray = new ushort[Math.Max(0, (length - glyphArrayAt) / 2)];
        for (int i = 0; i < glyphArray.Length; i++)
            glyphArray[i] = BinaryPrimitives.ReadUInt16BigEndian(sub[(glyphArrayAt + i * 2)..]);

        var start = new int[segments];
        var end = new int[segments];
        var delta = new int[segments];
        var glyphStart = new int[segments];
        for (int i = 0; i < segments; i++)
        {
            end[i] = BinaryPrimitives.ReadUInt16BigEndian(sub[(endAt + i * 2)..]);
            start[i] = BinaryPrimitives.ReadUInt16BigEndian(sub[(startAt + i * 2)..]);
            delta[i] = BinaryPrimitives.ReadInt16BigEndian(sub[(deltaAt + i * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeAt + i * 2)..]);
            if (rangeOffset == 0)
            {
                glyphStart[i] = -1;
                continue;
            }
            // idRangeOffset counts bytes from its own slot; turn it into an index into the glyph array.
            int index = (rangeAt + i * 2 + rangeOffset - glyphArrayAt) / 2;
            int needed = end[i] - start[i] + 1;
            if (index < 0 || index + needed > glyphArray.Length)
            {
                // A segment pointing outside the table maps nothing rather than reading garbage.
                start[i] = end[i] + 1;
                glyphStart[i] = -1;
                continue;
            }
            glyphStart[i] = index;
        }
        return new CharacterMap(start, end, delta, glyphStart, glyphArray, 0xFFFF);
    }
}
