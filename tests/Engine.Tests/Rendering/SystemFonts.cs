using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tests.Rendering;

/// <summary>The distribution's fonts the tests measure against, loaded once.</summary>
internal static class SystemFonts
{
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DejaVuSansMono = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";
    public const string DroidFallback = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    private static readonly Lazy<FontFace> LatinFace = new(() => FontFace.FromFile(DejaVuSans));
    private static readonly Lazy<FontFace> CjkFace = new(() => FontFace.FromFile(DroidFallback));

    public static FontFace Latin => LatinFace.Value;

    public static FontFace Cjk => CjkFace.Value;

    /// <summary>DejaVu Sans then Droid Sans Fallback: the sample game's font stack.</summary>
    public static Font Mixed() => new("Mixed", [Latin, Cjk]);
}
