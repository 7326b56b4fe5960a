/*
 * Packs a PNG and its frame rectangles into one byte array, and turns such an array back into a
 * live sheet. Both directions walk the same fields in the same order with a running offset, so a
 * change to the layout on one side must be matched on the other. Both also pass their frames
 * through one shared check: writing does so before it lays out any byte, reading before it decodes
 * the image. Reading then hands the decoded texture and the frame layout to SpriteSheet.Create,
 * which does the slicing.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Zanvoria.Engine.Rendering;

/// <summary>
/// The sprite-sheet file format, little-endian: "ZSS1", pixels per unit (f32), frame count (u16), per frame x, y,
/// width, height (u16 each, pixels from the image's top-left) and pivot x, y (f32 each), then the PNG's length (u32)
/// and the PNG itself. Nothing follows.
/// </summary>
public static class SpriteSheetCodec
{
    private static ReadOnlySpan<byte> Magic => "ZSS1"u8;
    /// <summary>
    /// 16 bytes: four u16 at offsets 0, 2, 4 and 6, then two f32 at 8 and 12. The loops in Write
    /// and Read use these offsets as literals, so they must change together with this sum.
    /// </summary>
    private const int FrameSize = 4 * 2 + 2 * 4;

    /// <summary>The file of a sheet; <see cref="ArgumentException"/> for frames outside the image or a bad scale.</summary>
    public static byte[] Write(byte[] png, IReadOnlyList<SpriteSheetFrame> frames, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(png);
        ArgumentNullException.ThrowIfNull(frames);
        if (!PngHeader.TryReadSize(png, out int width, out int height))
            throw new ArgumentException("A sprite sheet's image must be a PNG.", nameof(png));
        // Has to come before the ushort casts below: it bounds the count and every coordinate to
        // 0..65535, so no cast drops bits.
        string fault = Check(frames.Count, pixelsPerUnit, width, height, i => frames[i]);
        if (fault.Length > 0)
            throw new ArgumentException($"Sprite sheet: {fault}.");
        // The exact size, with no slack, because Read refuses trailing bytes. Two frames and a
        // 100-byte PNG give 4 + 4 + 2 + 32 + 4 + 100 = 146.
        var data = new byte[Magic.Length + 4 + 2 + frames.Count * FrameSize + 4 + png.Length];
        var span = data.AsSpan();
        Magic.CopyTo(span);
        int at = Magic.Length;
        BinaryPrimitives.WriteSingleLittleEndian(span[at..], pixelsPerUnit);
        BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 4)..], (ushort)frames.Count);
        at += 6;
        foreach (SpriteSheetFrame f in frames)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)f.X);
            BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 2)..], (ushort)f.Y);
            BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 4)..], (ushort)f.Width);
            BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 6)..], (ushort)f.Height);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 8)..], f.Pivot.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 12)..], f.Pivot.Y);
            at += FrameSize;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)png.Length);
        png.CopyTo(span[(at + 4)..]);
        return data;
    }

    /// <summary>Reads a sheet; <see cref="InvalidDataException"/> naming the sheet and the fault for anything but a whole, sound file.</summary>
    public static SpriteSheet Read(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Only builds the exception; each caller throws it, so the compiler knows the flow ends
        // there.
        InvalidDataException Fault(string what) => new($"sprite sheet '{name}': {what}");
        var span = data.AsSpan();
        // The length is tested first because slicing a shorter span would throw
        // ArgumentOutOfRangeException instead of the promised InvalidDataException.
        if (span.Length < Magic.Length || !span[..Magic.Length].SequenceEqual(Magic))
            throw Fault("it is not a sprite sheet file (no \"ZSS1\" header)");
        if (span.Length < Magic.Length + 6)
            throw Fault("the file ends inside its header");
        float pixelsPerUnit = BinaryPrimitives.ReadSingleLittleEndian(span[Magic.Length..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[(Magic.Length + 4)..]);
        int at = Magic.Length + 6;
        // The extra 4 is the PNG's length field, so past this point neither the frame loop nor the
        // length read can run off the end. Three frames need 52 bytes here.
        if (span.Length - at < (long)count * FrameSize + 4)
            throw Fault($"the file ends before the {count} frames and the image");
        var layout = new SpriteSheetFrame[count];
        for (int i = 0; i < count; i++, at += FrameSize)
        {
            layout[i] = new SpriteSheetFrame(
                BinaryPrimitives.ReadUInt16LittleEndian(span[at..]),
                BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 2)..]),
                BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 4)..]),
                BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 6)..]),
                new Vector2(BinaryPrimitives.ReadSingleLittleEndian(span[(at + 8)..]), BinaryPrimitives.ReadSingleLittleEndian(span[(at + 12)..])));
        }
        uint pngLength = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
        at += 4;
        // Equality refuses both a cut-off image and bytes left over after it.
        if (pngLength != (uint)(span.Length - at))
            throw Fault($"the image is said to be {pngLength} bytes but {span.Length - at} follow");
        byte[] png = span[at..].ToArray();
        string? refusal = ImageLimits.Refusal(png, out int width, out int height);
        if (refusal != null)
            throw Fault(refusal);
        // Run before decoding, so a bad frame is reported with the sheet's name rather than as an
        // ArgumentException out of Sprite.Create.
        string fault = Check(count, pixelsPerUnit, width, height, i => layout[i]);
        if (fault.Length > 0)
            throw Fault(fault);
        Texture2D texture = Texture2D.Decode(name, png);
        return SpriteSheet.Create(name, texture, layout, pixelsPerUnit);
    }

    // The one set of rules for writing and reading: a positive finite scale, at least one frame, every frame a
    // non-empty rectangle inside the image and a finite pivot.
    private static string Check(int count, float pixelsPerUnit, int width, int height, Func<int, SpriteSheetFrame> frameAt)
    {
        // NaN compares false with everything, so the sign test alone would let it through.
        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0)
            return $"pixels per unit {pixelsPerUnit} is not a positive number";
        if (count == 0)
            return "it has no frames";
        if (count > ushort.MaxValue)
            return $"{count} frames is more than the {ushort.MaxValue} a sheet holds";
        for (int i = 0; i < count; i++)
        {
            SpriteSheetFrame f = frameAt(i);
            // Summed as long so that a huge offset cannot wrap negative and pass. Touching the
            // edge is allowed: x 48 with width 16 fits a 64-pixel image.
            if (f.Width <= 0 || f.Height <= 0 || f.X < 0 || f.Y < 0 || (long)f.X + f.Width > width || (long)f.Y + f.Height > height)
                return $"frame {i} ({f.X}, {f.Y}, {f.Width}x{f.Height}) does not lie inside the {width}x{height} image";
            // Matters for images larger than a u16 can measure: an x of 65536 would be stored as
            // 0.
            if (Math.Max(Math.Max(f.X, f.Y), Math.Max(f.Width, f.Height)) > ushort.MaxValue)
                return $"frame {i} is past the {ushort.MaxValue} pixels a sheet measures";
            if (!float.IsFinite(f.Pivot.X) || !float.IsFinite(f.Pivot.Y))
                return $"frame {i} has pivot {f.Pivot}";
        }
        // Empty means sound; both callers test the length.
        return "";
    }
}
