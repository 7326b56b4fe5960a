using System.Buffers.Binary;
using System.Numerics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tests.Rendering;

/// <summary>
/// Textures and sprite sheets are refused from their PNG header when the image is wider, taller or bigger decoded
/// than the limits allow, by every way an image comes in: a texture asset, a sheet, a renderer's upload.
/// </summary>
public sealed class ImageLimitsTests : IDisposable
{
    public void Dispose()
    {
        ImageLimits.MaxSide = ImageLimits.DefaultMaxSide;
        ImageLimits.MaxDecodedBytes = ImageLimits.DefaultMaxDecodedBytes;
    }

    public static TheoryData<int, int, int, long, string?> Sizes => new()
    {
        // width, height, most a side, most bytes decoded, the refusal (null: taken)
        { 16384, 16384, 4096, 64L << 20, "its image is 16384x16384 pixels, more than the 4096 a side may have" },
        { 4096, 4096, 4096, 64L << 20, null },
        { 4097, 16, 4096, 64L << 20, "its image is 4097x16 pixels, more than the 4096 a side may have" },
        { 16, 4097, 4096, 64L << 20, "its image is 16x4097 pixels, more than the 4096 a side may have" },
        { 2048, 2048, 4096, 16L << 20, null },
        { 2048, 2049, 4096, 16L << 20, "its 2048x2049 image takes 16785408 bytes decoded, more than the 16777216 allowed" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AnImageOverALimitIsRefusedByEveryWayIn(int width, int height, int maxSide, long maxBytes, string? refusal)
    {
        ImageLimits.MaxSide = maxSide;
        ImageLimits.MaxDecodedBytes = maxBytes;
        byte[] png = Header(width, height);
        byte[] sheet = SpriteSheetCodec.Write(png, [new SpriteSheetFrame(0, 0, 4, 4, Vector2.Zero)], 100);
        using LogCapture log = Log.Capture();

        if (refusal == null)
        {
            Assert.Equal((width, height), (Texture2D.Decode("t", png).width, Texture2D.Decode("t", png).height));
            Assert.Equal(width, SpriteSheetCodec.Read("s", sheet).texture.width);
            Assert.Equal(width, new HeadlessRenderer().LoadTexture(png, "t").Width);
            return;
        }
        Assert.Equal(refusal, Assert.Throws<InvalidDataException>(() => Texture2D.Decode("t", png)).Message);
        Assert.Equal("sprite sheet 's': " + refusal, Assert.Throws<InvalidDataException>(() => SpriteSheetCodec.Read("s", sheet)).Message);
        Assert.Equal($"Texture 't': {refusal}.", Assert.Throws<InvalidDataException>(() => new HeadlessRenderer().LoadTexture(png, "t")).Message);
        Assert.Null(Texture2D.FromPng("t", png));
        Assert.Contains($"Texture 't': {refusal}.", log.Errors);
    }

    // The signature and the header chunk are all a PNG's size is read from.
    private static byte[] Header(int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        png[24] = 8;
        png[25] = 6;
        return png;
    }
}
