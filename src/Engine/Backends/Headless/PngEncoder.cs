/*
 * Builds a PNG in memory from three chunks: IHDR with the size and pixel format, one IDAT with all
 * rows compressed, and an empty IEND. Encode lays out the contents and WriteChunk frames each
 * chunk with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zanvoria.Engine.Backends.Headless;

/// <summary>Encodes RGBA pixels (rows from the top) as an 8-bit truecolour-with-alpha PNG.</summary>
public static class PngEncoder
{
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"PNG encode needs {width}×{height}×4 bytes, got {rgba.Length}.", nameof(rgba));
        }
        using var output = new MemoryStream();
        output.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });

        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type RGBA
        WriteChunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        // The inner scope disposes the zlib stream before its output is read, because disposal
        // writes the last block and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its own filter byte, so a 2×2 image feeds 2 × (1 + 8) = 18
                // bytes to the compressor.
                z.WriteByte(0); // filter: none
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers the type and the data but not the length field, which counts the
        // data bytes alone.
        var hasher = new System.IO.Hashing.Crc32();
        hasher.Append(typeBytes);
        hasher.Append(data);
        uint crc = hasher.GetCurrentHashAsUInt32();
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        output.Write(crcBytes);
    }
}
