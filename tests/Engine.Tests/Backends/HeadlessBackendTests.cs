/*
 * Tests the headless backend's fixed-step clock and its screenshots, using no window. The PNG test
 * sets two pixels in the frame buffer, saves it, then walks the file by hand: signature, IHDR
 * size, and the inflated IDAT rows. Reading the bytes directly keeps the check independent of the
 * engine's own image code. The last test covers a failed save, which must return false and log one
 * error rather than throw.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Tests.Serialization;

namespace Zanvoria.Engine.Tests.Backends;

public class HeadlessBackendTests
{
    [Fact]
    public void The_clock_advances_one_fixed_step_per_frame()
    {
        var backend = new HeadlessPlatformBackend(0.25);
        Assert.Equal(0, backend.Clock);
        backend.BeginFrame();
        backend.BeginFrame();
        Assert.Equal(0.5, backend.Clock);
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessPlatformBackend(0));
    }

    [Fact]
    public void A_screenshot_is_a_valid_png_of_the_frame_buffer()
    {
        using var folder = new TempFolder();
        var backend = new HeadlessPlatformBackend(0.02, 3, 2);
        backend.FrameBuffer[0] = 255; // top-left red
        // Pixel 5 is the last of the 3 x 2 picture; at 4 bytes each its blue byte is at 22.
        backend.FrameBuffer[4 * 5 + 2] = 200; // bottom-right blue
        string file = Path.Combine(folder.Path, "shots", "last.png");
        Assert.True(backend.SaveScreenshot(file));

        byte[] png = File.ReadAllBytes(file);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

        // IDAT starts at 33: an 8-byte signature, then IHDR with 13 data bytes and 12 bytes of
        // length, type and checksum.
        int idat = 8 + 12 + 13;
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, idat + 4, 4));
        using var inflate = new ZLibStream(new MemoryStream(png, idat + 8, length), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Each row is one filter byte plus 3 pixels of 4 bytes, 13 in all, so two rows give 26.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        Assert.Equal(new byte[] { 0, 255, 0, 0, 255 }, rows[..5]);
        // Skip the first row (13), the filter byte (1) and two pixels (8), then take blue (2):
        // index 24.
        Assert.Equal(200, rows[13 + 1 + 2 * 4 + 2]);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_logged()
    {
        using var folder = new TempFolder();
        // A plain file stands where the screenshot's folder would have to be, so the path cannot
        // be created.
        string blocker = folder.Write("file", "x");
        Log.ConsoleOutput = false;
        using LogCapture capture = Log.Capture();
        Assert.False(new HeadlessPlatformBackend().SaveScreenshot(Path.Combine(blocker, "shot.png")));
        Assert.Single(capture.Errors);
    }
}
