using System.Buffers.Binary;

namespace Zanvoria.Engine.Bundles;

/// <summary>
/// The stored form of a font asset: u32 face count, then per face a u32 length and the TTF bytes, in fallback
/// order (little-endian).
/// </summary>
public static class FontPayload
{
    public static byte[] Encode(IReadOnlyList<byte[]> faces)
    {
        var stream = new MemoryStream();
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(number, (uint)faces.Count);
        stream.Write(number);
        foreach (byte[] face in faces)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(number, (uint)face.Length);
            stream.Write(number);
            stream.Write(face);
        }
        return stream.ToArray();
    }

    /// <summary>The faces' TTF bytes in order; throws <see cref="InvalidDataException"/> when the payload is cut or padded.</summary>
    public static byte[][] Decode(ReadOnlySpan<byte> payload)
    {
        if (payload.Length < 4)
        {
            throw new InvalidDataException("font payload has no face count");
        }
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(payload);
        if (count == 0 || count > (uint)(payload.Length - 4) / 4)
        {
            throw new InvalidDataException($"font payload claims {count} faces");
        }
        var faces = new byte[count][];
        int pos = 4;
        for (int i = 0; i < count; i++)
        {
            if (payload.Length - pos < 4)
            {
                throw new InvalidDataException($"font payload ends before face {i}");
            }
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(payload[pos..]);
            pos += 4;
            if (length > (uint)(payload.Length - pos))
            {
                throw new InvalidDataException($"font face {i} runs past the end of the payload");
            }
            faces[i] = payload.Slice(pos, (int)length).ToArray();
            pos += (int)length;
        }
        if (pos != payload.Length)
        {
            throw new InvalidDataException("font payload has trailing bytes");
        }
        return faces;
    }
}
