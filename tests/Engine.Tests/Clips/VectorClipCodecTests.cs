/*
 * Checks that VectorClipCodec writes and reads a clip without loss and turns bad bytes into
 * InvalidDataException. The tests start from one encoded clip, File, and damage copies of it
 * through Patch. Fields near the start are found by constant offsets, those of a sequence by
 * searching for its name. Changing the fixture clip or the layout means changing the offsets too.
 */
using System.Buffers.Binary;
using System.Numerics;
using Zanvoria.Engine.Clips;

namespace Zanvoria.Engine.Tests.Clips;

public class VectorClipCodecTests
{
    // Offsets in the file of ClipFixtures.TwoSequences: header 4, frame rate 4, shape count 2, then the first shape:
    // point count 2, four points of 12 bytes, index count 4, six indices of 2 bytes.
    private const int FrameRateAt = 4;
    private const int ShapeCountAt = 8;
    private const int FirstPointCountAt = 10;
    private const int FirstPointXAt = 12;
    /// <summary>
    /// Four points of 12 bytes from byte 12 end at 60, where the index count sits; its 4 bytes put
    /// the first index at 64.
    /// </summary>
    private const int FirstIndexCountAt = 12 + 4 * 12;
    private const int FirstIndexAt = FirstIndexCountAt + 4;

    /// <summary>
    /// Shared by all tests in the class, so it must not be written to. Inside this class the name
    /// hides System.IO.File.
    /// </summary>
    private static readonly byte[] File = VectorClipCodec.Write(ClipFixtures.TwoSequences());

    [Fact]
    public void A_clip_reads_back_as_written()
    {
        var clip = VectorClipCodec.Read("unit", File);

        Assert.Equal("unit", clip.name);
        Assert.Equal(10f, clip.FrameRate);
        Assert.Equal(2, clip.Shapes.Length);
        Assert.Equal(["Default", "Short"], clip.Sequences.Select(s => s.Name));
        var track = clip.FindSequence("Default")!.Tracks[0];
        Assert.Equal(new Vector2(9, 0), track.Keys[1].Position);
        Assert.Equal(Color.red, clip.Shapes[0].Colors[2]);
        // Writing the clip again must give the same bytes, which also covers fields not compared
        // one by one.
        Assert.Equal(File, VectorClipCodec.Write(clip));
    }

    /// <summary>
    /// Counts and indices are set just past what is valid, or far past it. Index 4 fails with
    /// points 0 to 3, and shape 2 with shapes 0 and 1. An index count of 3,000,000,000 does not fit
    /// an int, so the reader has to compare it before narrowing. The first track's shape number
    /// lies four bytes after the start of its sequence's frame count.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Hostile => new()
    {
        { "not a clip", f => [.. "ZVC2"u8, .. f[4..]], "no \"ZVC1\" header" },
        { "NaN frame rate", f => Patch(f, FrameRateAt, s => BinaryPrimitives.WriteSingleLittleEndian(s, float.NaN)), "frame rate is NaN" },
        { "zero frame rate", f => Patch(f, FrameRateAt, s => BinaryPrimitives.WriteSingleLittleEndian(s, 0)), "frame rate 0" },
        { "shape count past the end", f => Patch(f, ShapeCountAt, s => BinaryPrimitives.WriteUInt16LittleEndian(s, 60000)), "ends before" },
        { "point count past the end", f => Patch(f, FirstPointCountAt, s => BinaryPrimitives.WriteUInt16LittleEndian(s, 60000)), "ends before the 60000 points of shape 0" },
        { "index count past the end", f => Patch(f, FirstIndexCountAt, s => BinaryPrimitives.WriteUInt32LittleEndian(s, 3_000_000_000)), "ends before the 3000000000 indices" },
        { "index out of range", f => Patch(f, FirstIndexAt, s => BinaryPrimitives.WriteUInt16LittleEndian(s, 4)), "names point 4 of its 4" },
        { "NaN point", f => Patch(f, FirstPointXAt, s => BinaryPrimitives.WriteSingleLittleEndian(s, float.NaN)), "point x is NaN" },
        { "infinite point", f => Patch(f, FirstPointXAt, s => BinaryPrimitives.WriteSingleLittleEndian(s, float.PositiveInfinity)), "point x is Infinity" },
        { "a sequence with no frames", f => Patch(f, FrameCountOf(f, "Short"), s => BinaryPrimitives.WriteUInt16LittleEndian(s, 0)), "sequence 'Short' names no frames" },
        { "a key past the frames", f => Patch(f, FrameCountOf(f, "Default"), s => BinaryPrimitives.WriteUInt16LittleEndian(s, 5)), "past its 5 frames" },
        { "a track naming no shape", f => Patch(f, FrameCountOf(f, "Default") + 4, s => BinaryPrimitives.WriteUInt16LittleEndian(s, 2)), "places shape 2 of 2" },
        { "bytes after the end", f => [.. f, 0], "1 bytes follow" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_clip_is_an_error_naming_the_asset_and_the_fault(string what, Func<byte[], byte[]> damage, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => VectorClipCodec.Read("unit", damage(File)));

        Assert.StartsWith("clip 'unit': ", e.Message);
        Assert.True(e.Message.Contains(fault), $"{what}: {e.Message}");
    }

    /// <summary>Every cut and every flipped byte of a real clip reads as a clip or fails as bad data, never otherwise.</summary>
    [Fact]
    public void Truncated_and_flipped_clips_never_fail_other_than_as_bad_data()
    {
        // Starts at the empty input and stops one byte short of the whole clip, so no proper
        // prefix may pass for a clip.
        for (int length = 0; length < File.Length; length++)
            Assert.Throws<InvalidDataException>(() => VectorClipCodec.Read("unit", File.AsSpan(0, length)));
        var random = new Random(7);
        for (int at = 0; at < File.Length; at++)
        {
            // The complement always differs from the original byte. The other three may equal it
            // or make another valid clip, so a successful read is allowed below.
            foreach (byte value in new byte[] { (byte)~File[at], 0, 0xFF, (byte)random.Next(256) })
            {
                byte[] variant = Patch(File, at, s => s[0] = value);
                try
                {
                    // An exception of another type is not caught and fails the test.
                    VectorClipCodec.Read("unit", variant);
                }
                catch (InvalidDataException e)
                {
                    Assert.StartsWith("clip 'unit': ", e.Message);
                }
            }
        }
    }

    private static int FrameCountOf(byte[] file, string sequence)
    {
        // A name is stored behind its length in two bytes, so "Short" is sought as 5, 0 and its
        // five letters. The length counts characters, which equals the bytes only for ASCII names.
        byte[] name = [.. BitConverter.GetBytes((ushort)sequence.Length), .. System.Text.Encoding.UTF8.GetBytes(sequence)];
        // The frame count follows the name directly. The sequence must be in the file, as IndexOf
        // gives -1 for a missing one.
        return file.AsSpan().IndexOf(name) + name.Length;
    }

    private static byte[] Patch(byte[] file, int at, Action<Span<byte>> write)
    {
        byte[] copy = (byte[])file.Clone();
        // The span runs from the field to the end of the copy, and the callback decides how many
        // bytes it overwrites.
        write(copy.AsSpan(at));
        return copy;
    }
}
