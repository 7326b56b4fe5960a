/*
 * Holds a colour as four floats and offers blending, arithmetic, exact comparison and conversion
 * to and from bytes, hex text and Vector4. Neither the constructor nor the operators clamp, so
 * channels can leave 0 to 1 in between; the range is enforced only when a channel is turned into a
 * byte for hex output.
 */
using System.Numerics;

namespace Zanvoria.Engine;

/// <summary>An RGBA colour with float channels, 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Alpha defaults to opaque here, whereas default(Color) skips this constructor and has alpha
    /// 0.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Builds a colour from 0-255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Every failed parse leaves the colour with all channels 0, alpha included.
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        ReadOnlySpan<char> s = text.AsSpan();
        if (s[0] == '#')
        {
            s = s[1..];
        }
        // The length check also rejects a lone "#", and eight hex digits exactly fill the 32 bits
        // of a uint.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            // Six digits carry no alpha, so they move up one byte and opaque alpha fills the gap:
            // FF8000 becomes FF8000FF.
            v = (v << 8) | 0xFF;
        }
        // Each cast keeps only the lowest eight bits, so the shifts pick out red, green, blue and
        // alpha in turn.
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>"RRGGBB" upper-case hex, the form rich-text colour tags use.</summary>
    public readonly string ToHtmlRgb() => $"{ToByte(r):X2}{ToByte(g):X2}{ToByte(b):X2}";

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Mathx.Clamp01(t);
        return LerpUnclamped(from, to, t);
    }

    /// <summary>
    /// A t outside 0 to 1 extrapolates: from 0.2 to 0.6 at 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled too, so white times 0.5 is half-transparent grey.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Channels are compared without tolerance, so colours that differ only by rounding are
    /// unequal.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";

    /// <summary>
    /// Clamping follows rounding, so 1.2 gives 306 and then 255, while 0.5 gives 127.5, which
    /// rounds to the even 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
