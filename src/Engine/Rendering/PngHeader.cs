using System.Buffers.Binary;

namespace Zanvoria.Engine.Rendering;

/// <summary>Reads a PNG's size from its header, so headless runs know texture sizes without decoding.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        width = (int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        height = (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        return width > 0 && height > 0;
    }
}
