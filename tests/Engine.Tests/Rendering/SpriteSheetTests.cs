/*
 * Checks the binary sprite sheet format by writing sheets with SpriteSheetCodec and reading them
 * back. A good sheet must yield sprites that share one texture; a damaged one must raise
 * InvalidDataException naming the asset. The damage cases start from a freshly written valid file
 * and change one thing, so each reaches the check it is meant for. The writer is held to the same
 * rules but raises ArgumentException.
 */
using System.Buffers.Binary;
using System.Numerics;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tests.Clips;

namespace Zanvoria.Engine.Tests.Rendering;

public class SpriteSheetTests
{
    /// <summary>
    /// Positions count from the image's top-left corner. Two 16x8 frames side by side and one 32x24
    /// below them fill the 32x32 image exactly.
    /// </summary>
    private static readonly SpriteSheetFrame[] Layout =
    [
        new(0, 0, 16, 8, new Vector2(0.5f, 0f)),
        new(16, 0, 16, 8, new Vector2(0.5f, 0f)),
        new(0, 8, 32, 24, new Vector2(0.25f, 0.75f)),
    ];

    [Fact]
    public void A_sheet_slices_its_image_into_sprites_in_order_measured_from_the_top()
    {
        byte[] file = SpriteSheetCodec.Write(ClipFixtures.Png(32, 32), Layout, 16f);

        SpriteSheet sheet = SpriteSheetCodec.Read("sparks", file);

        Assert.Equal("sparks", sheet.name);
        Assert.Equal((32, 32), (sheet.texture.width, sheet.texture.height));
        Assert.Equal(16f, sheet.pixelsPerUnit);
        Assert.Equal(3, sheet.frames.Length);
        // The first frame is the image's top-left 16x8: in a sprite's bottom-up pixels that is y 24.
        Assert.Equal(new Rect(0, 24, 16, 8), sheet.frames[0].rect);
        Assert.Equal(new Rect(16, 24, 16, 8), sheet.frames[1].rect);
        // The vertical flip is image height minus top minus frame height: 32 - 8 - 24 = 0.
        Assert.Equal(new Rect(0, 0, 32, 24), sheet.frames[2].rect);
        Assert.Equal(new Vector2(0.25f, 0.75f), sheet.frames[2].pivot);
        // Size is in world units: 16 and 8 pixels at 16 pixels per unit give 1 and 0.5.
        Assert.Equal(new Vector2(1f, 0.5f), sheet.frames[0].size);
        Assert.All(sheet.frames, f => Assert.Same(sheet.texture, f.texture));
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => [], "no \"ZSS1\" header" },
        { "header only", f => f[..6], "ends inside its header" },
        { "frames cut", f => f[..20], "ends before the 3 frames" },
        { "image cut", f => f[..^10], "follow" },
        { "extra bytes", f => [.. f, 0], "follow" },
        { "frame count past the end", f => Patch(f, 8, w => BinaryPrimitives.WriteUInt16LittleEndian(w, 900)), "ends before the 900 frames" },
        { "no frames", f => Patch(f, 8, w => BinaryPrimitives.WriteUInt16LittleEndian(w, 0)), "follow" },
        { "frame outside", f => Patch(f, 10, w => BinaryPrimitives.WriteUInt16LittleEndian(w, 20)), "frame 0 (20, 0, 16x8) does not lie inside the 32x32 image" },
        { "empty frame", f => Patch(f, 14, w => BinaryPrimitives.WriteUInt16LittleEndian(w, 0)), "frame 0" },
        { "NaN pivot", f => Patch(f, 18, w => BinaryPrimitives.WriteSingleLittleEndian(w, float.NaN)), "frame 0 has pivot" },
        { "NaN scale", f => Patch(f, 4, w => BinaryPrimitives.WriteSingleLittleEndian(w, float.NaN)), "pixels per unit NaN" },
        { "negative scale", f => Patch(f, 4, w => BinaryPrimitives.WriteSingleLittleEndian(w, -1)), "pixels per unit -1" },
        { "image not a PNG", f => Patch(f, 4 + 4 + 2 + 3 * 16 + 4, w => w[0] = 0), "not a PNG" },
    };

    /// <summary>
    /// The patched offsets follow the layout: scale at 4, frame count at 8, then 16 bytes per frame
    /// from 10, with x at 10, width at 14 and pivot at 18 for the first. After three frames come 4
    /// more bytes, so the image starts at 62. With the count set to 0, the old frame bytes are
    /// taken for what comes after the table, hence the "follow" message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_sheet_is_an_error_naming_the_asset_and_the_fault(string what, Func<byte[], byte[]> damage, string fault)
    {
        byte[] file = damage(SpriteSheetCodec.Write(ClipFixtures.Png(32, 32), Layout, 16f));

        var e = Assert.Throws<InvalidDataException>(() => SpriteSheetCodec.Read("sparks", file));

        Assert.StartsWith("sprite sheet 'sparks': ", e.Message);
        // Passing a message to Assert.True makes a failure show which damage case it was.
        Assert.True(e.Message.Contains(fault), $"{what}: {e.Message}");
    }

    [Fact]
    public void Every_truncation_of_a_sheet_is_an_invalid_data_error()
    {
        byte[] file = SpriteSheetCodec.Write(ClipFixtures.Png(32, 32), Layout, 16f);
        // Assert.Throws accepts only the exact type, so a cut that let an index or range exception
        // escape would fail the test.
        for (int length = 0; length < file.Length; length++)
            Assert.Throws<InvalidDataException>(() => SpriteSheetCodec.Read("sparks", file[..length]));
    }

    [Fact]
    public void The_writer_refuses_what_the_reader_would_refuse()
    {
        byte[] png = ClipFixtures.Png(32, 32);
        // Each call breaks one rule only: a frame 33 wide in a 32 wide image, no frames, a scale
        // of zero, then bytes that are no PNG.
        Assert.Throws<ArgumentException>(() => SpriteSheetCodec.Write(png, [SpriteSheetFrame.Centred(0, 0, 33, 8)], 16f));
        Assert.Throws<ArgumentException>(() => SpriteSheetCodec.Write(png, [], 16f));
        Assert.Throws<ArgumentException>(() => SpriteSheetCodec.Write(png, Layout, 0f));
        Assert.Throws<ArgumentException>(() => SpriteSheetCodec.Write([1, 2, 3], Layout, 16f));
    }

    private static byte[] Patch(byte[] file, int at, Action<Span<byte>> write)
    {
        // The edit goes to a copy and overwrites in place, so the file keeps its length and all
        // later offsets.
        byte[] copy = (byte[])file.Clone();
        write(copy.AsSpan(at));
        return copy;
    }
}
