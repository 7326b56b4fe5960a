namespace Zanvoria.Engine.Rendering;

/// <summary>
/// The largest image a texture or a sprite sheet may be: a side in pixels and the bytes it takes decoded (four
/// a pixel). Checked from the PNG's header, before anything is decoded, so a small file that claims a huge
/// image is refused instead of taking the memory it asks for.
/// </summary>
public static class ImageLimits
{
    public const int DefaultMaxSide = 4096;
    public const long DefaultMaxDecodedBytes = 64L << 20;

    private static volatile int maxSide = DefaultMaxSide;
    private static long maxDecodedBytes = DefaultMaxDecodedBytes;

    /// <summary>The widest and tallest an image may be, in pixels; at least 1.</summary>
    public static int MaxSide
    {
        get => maxSide;
        set => maxSide = Math.Max(1, value);
    }

    /// <summary>The most bytes an image may take decoded (width × height × 4); at least 4.</summary>
    public static long MaxDecodedBytes
    {
        get => Interlocked.Read(ref maxDecodedBytes);
        set => Interlocked.Exchange(ref maxDecodedBytes, Math.Max(4, value));
    }

    /// <summary>Why the PNG cannot become a texture (not a PNG, over a limit), or null with its size when it can.</summary>
    public static string? Refusal(ReadOnlySpan<byte> png, out int width, out int height)
    {
        if (!PngHeader.TryReadSize(png, out width, out height))
            return $"the data is not a PNG image ({png.Length} bytes)";
        return OverLimits(width, height);
    }

    /// <summary>Why an image of this size cannot be a texture (not at least 1x1, over a limit), or null when it can.</summary>
    public static string? SizeRefusal(int width, int height) =>
        width < 1 || height < 1 ? $"its image is {width}x{height} pixels, less than one" : OverLimits(width, height);

    private static string? OverLimits(int width, int height)
    {
        int side = MaxSide;
        if (width > side || height > side)
            return $"its image is {(uint)width}x{(uint)height} pixels, more than the {side} a side may have";
        long decoded = (long)width * height * 4;
        long most = MaxDecodedBytes;
        if (decoded > most)
            return $"its {width}x{height} image takes {decoded} bytes decoded, more than the {most} allowed";
        return null;
    }
}
