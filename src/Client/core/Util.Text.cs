using System.Globalization;

namespace ZanClient.Utility;

public static partial class Util
{
    /// <summary>False for an absent or empty text; otherwise whether every character is a Unicode number.</summary>
    public static bool IsNumeric(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return false;
        }
        foreach (char c in str)
        {
            if (!char.IsNumber(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the text holds only the digits 0 to 9; the empty text gives true.</summary>
    public static bool IsNumber(string strNumber)
    {
        foreach (char c in strNumber)
        {
            if (c < '0' || c > '9')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The local date and time as "yyyyMMddHHmmss": a cache-busting stamp for downloads.</summary>
    public static string RandomTime() => DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>A uniformly distributed float in [min, max], both ends included.</summary>
    public static float Random(float min, float max)
    {
        // Draw over 2^24 + 1 equally spaced points so that max itself can come out.
        const int steps = 1 << 24;
        float t = System.Random.Shared.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }
}
