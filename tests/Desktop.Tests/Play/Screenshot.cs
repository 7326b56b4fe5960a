/*
 * Holds a picture as a managed array of colours so that tests can count pixels and distinct
 * colours in parts of it. Load fills the array from a file and FromRgba from raw bytes, both
 * through the private constructor. The counting methods share Region, which walks a rectangle and
 * clips it at the right and bottom edges.
 */
using Raylib_cs;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>A PNG decoded on the CPU (no window needed): its size and its pixels, top row first.</summary>
internal sealed class Screenshot
{
    /// <summary>
    /// Row by row without padding: the pixel at (x, y) is at y * Width + x.
    /// </summary>
    private readonly Color[] pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Screenshot Load(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // A failed load shows as null data, not as an exception, so it is checked before the
            // pixels are read.
            Assert.True(image.Data != null, $"{png} is not a readable PNG.");
            var colours = Raylib.LoadImageColors(image);
            try
            {
                // ToArray copies the colours into managed memory before the finally blocks free
                // the native buffers.
                return new Screenshot(image.Width, image.Height, new ReadOnlySpan<Color>(colours, image.Width * image.Height).ToArray());
            }
            finally
            {
                Raylib.UnloadImageColors(colours);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A picture from red, green, blue and alpha bytes, top row first, written to <paramref name="png"/> as well.</summary>
    public static unsafe Screenshot FromRgba(int width, int height, byte[] rgba, string png)
    {
        var pixels = new Color[width * height];
        // Each pixel takes four bytes, so pixel 1 reads bytes 4 to 7, and rgba needs at least
        // width * height * 4 of them.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Color(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        fixed (byte* data = rgba)
        {
            // The image only borrows the pinned array, so it must not be passed to UnloadImage.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Assert.True(Raylib.ExportImage(image, png), $"the picture could not be written to {png}");
        }
        return new Screenshot(width, height, pixels);
    }

    /// <summary>How many pixels of the rectangle (x, y from the top-left) are within <paramref name="tolerance"/> of the colour.</summary>
    public int Count(byte r, byte g, byte b, int tolerance = 8) => Count(0, 0, Width, Height, r, g, b, tolerance);

    /// <summary>
    /// The tolerance is inclusive and applies to each channel separately: with 8, a red of 100
    /// matches 92 to 108. Alpha is ignored.
    /// </summary>
    public int Count(int x, int y, int width, int height, byte r, byte g, byte b, int tolerance = 8)
    {
        int count = 0;
        foreach (Color p in Region(x, y, width, height))
        {
            if (Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance)
                count++;
        }
        return count;
    }

    /// <summary>
    /// Packs each colour into one integer, so (1, 2, 3) becomes 0x010203; pixels differing only in
    /// alpha count as one colour.
    /// </summary>
    public int DistinctColours(int x, int y, int width, int height) =>
        Region(x, y, width, height).Select(p => p.R << 16 | p.G << 8 | p.B).Distinct().Count();

    /// <summary>
    /// x and y must not be negative. With Width 100, x 90 and width 20, columns 90 to 99 are read.
    /// </summary>
    private IEnumerable<Color> Region(int x, int y, int width, int height)
    {
        for (int row = y; row < Math.Min(Height, y + height); row++)
        {
            for (int column = x; column < Math.Min(Width, x + width); column++)
                yield return pixels[row * Width + column];
        }
    }
}
