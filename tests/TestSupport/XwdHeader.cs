using System.Buffers.Binary;

namespace Zanvoria.TestSupport;

/// <summary>
/// The header of an X window dump (version 7) as Xvfb keeps its screen: 24-bit colour in 32-bit pixels, the pixels
/// after the header and its colour map.
/// </summary>
internal readonly struct XwdHeader
{
    private readonly int pixelStart;
    private readonly int bytesPerLine;
    private readonly bool littleEndian;

    public XwdHeader(ReadOnlySpan<byte> dump)
    {
        if (dump.Length < 100 || Field(dump, 1) != 7)
            throw new InvalidDataException("The virtual display's screen file is not an X window dump of version 7.");
        if (Field(dump, 3) != 24 || Field(dump, 11) != 32)
            throw new InvalidDataException($"The virtual display's screen has depth {Field(dump, 3)} in {Field(dump, 11)}-bit pixels; 24 in 32 expected.");
        if (Field(dump, 14) != 0xff0000 || Field(dump, 15) != 0xff00 || Field(dump, 16) != 0xff)
            throw new InvalidDataException("The virtual display's screen is not in red, green, blue order.");
        Width = (int)Field(dump, 4);
        Height = (int)Field(dump, 5);
        littleEndian = Field(dump, 7) == 0;
        bytesPerLine = (int)Field(dump, 12);
        // The colour map follows the header: 12 bytes an entry.
        pixelStart = (int)Field(dump, 0) + (int)Field(dump, 19) * 12;
        if (pixelStart + (long)bytesPerLine * Height > dump.Length)
            throw new InvalidDataException("The virtual display's screen file is shorter than its header says.");
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at a column and row as 0xRRGGBB.</summary>
    public uint Pixel(ReadOnlySpan<byte> dump, int column, int row)
    {
        ReadOnlySpan<byte> bytes = dump.Slice(pixelStart + row * bytesPerLine + column * 4, 4);
        uint pixel = littleEndian ? BinaryPrimitives.ReadUInt32LittleEndian(bytes) : BinaryPrimitives.ReadUInt32BigEndian(bytes);
        return pixel & 0xffffff;
    }

    // The header's fields are 32-bit big-endian words.
    private static uint Field(ReadOnlySpan<byte> dump, int index) => BinaryPrimitives.ReadUInt32BigEndian(dump.Slice(index * 4, 4));
}
