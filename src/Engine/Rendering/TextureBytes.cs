namespace Zanvoria.Engine.Rendering;

/// <summary>The pixels a texture is filled with: four bytes (RGBA) a pixel, rows top to bottom.</summary>
internal static class TextureBytes
{
    public const int PerPixel = 4;

    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="rgba"/> is exactly the texture's pixels.</summary>
    public static void Check(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        long expected = (long)texture.Width * texture.Height * PerPixel;
        if (rgba.Length != expected)
            throw new ArgumentException($"A {texture.Width}x{texture.Height} texture takes {expected} bytes of pixels, not {rgba.Length}.", nameof(rgba));
    }
}
