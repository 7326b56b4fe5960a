/*
 * Reads the channel count, sample rate and length in frames from a WAV or OGG Vorbis file's
 * headers without decoding the sound. FromBytes picks the reader by the file's leading bytes and
 * stores the returned values in the clip. Both readers throw InvalidDataException when a header is
 * cut short or a needed value is missing.
 */
using System.Buffers.Binary;

namespace Zanvoria.Engine.Audio;

public sealed partial class AudioClip
{
    private static (int Channels, int Rate, long Samples) ReadWav(byte[] data)
    {
        int channels = 0, rate = 0, bits = 0;
        long dataBytes = -1;
        // The chunks start after the 12 bytes of RIFF id, size and WAVE id, which FromBytes has
        // checked.
        int pos = 12;
        while (pos <= data.Length - 8)
        {
            ReadOnlySpan<byte> id = data.AsSpan(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            long body = pos + 8L;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length)
                {
                    throw new InvalidDataException("WAV format chunk is cut short");
                }
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan((int)body));
                if (format is not (1 or 3 or 0xFFFE))
                {
                    throw new InvalidDataException($"WAV format {format} is not PCM");
                }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan((int)body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan((int)body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan((int)body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A declared size that runs past the end of the file is cut to the bytes present.
                dataBytes = Math.Min(size, data.Length - body);
            }
            // Chunks are padded to an even length, so a 5-byte body advances by 6. The cap makes a
            // huge size end the loop instead of wrapping to a negative position.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        if (channels == 0 || rate <= 0 || bits == 0 || dataBytes < 0)
        {
            throw new InvalidDataException("WAV file lacks its format or data chunk");
        }
        // A frame holds one sample per channel: 16-bit stereo takes 4 bytes, so 176400 data bytes
        // give 44100 frames.
        return (channels, rate, dataBytes / (channels * (bits / 8)));
    }

    private static (int Channels, int Rate, long Samples) ReadOgg(byte[] data)
    {
        // First page: 27-byte header, segment table, then the identification packet "\x01vorbis".
        if (data.Length < 28)
        {
            throw new InvalidDataException("OGG file is cut short");
        }
        int segments = data[26];
        int packet = 27 + segments;
        if (data.Length < packet + 16 || data[packet] != 1 || !data.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("OGG file does not start with a Vorbis identification header");
        }
        int channels = data[packet + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(packet + 12));
        // The last page's granule position is the stream's length in samples.
        long samples = 0;
        // Searching backwards finds the last page first; starting 27 bytes from the end leaves
        // room for a full page header.
        for (int i = data.Length - 27; i >= 0; i--)
        {
            if (data.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                samples = Math.Max(0, BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(i + 6)));
                break;
            }
        }
        if (channels == 0 || rate <= 0)
        {
            throw new InvalidDataException("OGG Vorbis header has no channels or sample rate");
        }
        return (channels, rate, samples);
    }
}
