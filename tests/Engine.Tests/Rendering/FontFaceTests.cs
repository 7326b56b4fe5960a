/*
 * Checks how FontFace looks up characters, scales glyph advances and rejects bad font data. The
 * measuring tests load real installed fonts through SystemFonts, so they need those files on the
 * machine. The refusal tests hand bytes straight to FromBytes and expect InvalidDataException with
 * the given name in its message.
 */
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tests.Rendering;

public class FontFaceTests
{
    [Theory]
    [InlineData('A', true, false)]
    [InlineData('z', true, false)]
    [InlineData('0', true, false)]
    [InlineData('中', false, true)]
    [InlineData('文', false, true)]
    [InlineData('。', false, true)]
    public void CmapCoverage(char c, bool inDejaVu, bool inDroid)
    {
        Assert.Equal(inDejaVu, SystemFonts.Latin.HasGlyph(c));
        Assert.Equal(inDroid, SystemFonts.Cjk.HasGlyph(c));
    }

    [Fact]
    public void SupplementaryPlaneCodepointsAreLookedUpWithoutFailing()
    {
        // U+1F600 lies past the BMP: a format-4-only face simply lacks it.
        Assert.False(SystemFonts.Latin.HasGlyph(0x10FFFF));
        // Index 0 is the missing-glyph index in TrueType, so a failed lookup yields a usable
        // number and no exception.
        Assert.Equal(0, SystemFonts.Cjk.GlyphIndex(0x10FFFF));
    }

    [Fact]
    public void MonospaceFaceGivesEveryLatinGlyphTheSameAdvance()
    {
        var mono = FontFace.FromFile(SystemFonts.DejaVuSansMono);
        float expected = mono.Advance('M', 20);
        // Without this lower bound, a face that returned 0 for all characters would pass the
        // equality checks below.
        Assert.True(expected > 5);
        foreach (char c in "il.W_ 09xyz")
            Assert.Equal(expected, mono.Advance(c, 20), 3);
    }

    [Fact]
    public void ProportionalAdvancesScaleWithSizeAndDiffer()
    {
        var face = SystemFonts.Latin;
        Assert.True(face.Advance('W', 20) > face.Advance('i', 20));
        Assert.Equal(face.Advance('W', 20) * 2, face.Advance('W', 40), 3);
        // A size is the ascent-to-descent height, the rasteriser's measure.
        Assert.Equal(20f, (face.Ascender - face.Descender) * face.ScaleFor(20), 3);
    }

    [Fact]
    public void IdeographsAreFullWidth()
    {
        var face = SystemFonts.Cjk;
        // The size covers ascent to descent, not the em, so the em at size 30 has to be computed
        // from the scale and is not simply 30.
        float em = face.UnitsPerEm * face.ScaleFor(30);
        Assert.Equal(em, face.Advance('中', 30), 2);
        Assert.Equal(face.Advance('中', 30), face.Advance('文', 30), 3);
    }

    /// <summary>
    /// Both non-empty cases are 12 bytes long and must get past the length check to reach their own
    /// reasons.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "too short")]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1 }, "collection")]
    [InlineData(new byte[] { 1, 2, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 }, "not a TrueType")]
    public void BadFilesAreRefusedWithTheReason(byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => FontFace.FromBytes(data, "broken"));
        Assert.Contains(reason, e.Message);
        Assert.Contains("broken", e.Message);
    }

    [Fact]
    public void TruncatedFileIsRefusedNotMisread()
    {
        // The cut keeps the start of the file, where the table directory lies, but loses table
        // data further on, so the reader must check offsets against the real length.
        var bytes = File.ReadAllBytes(SystemFonts.DejaVuSans)[..4096];
        var e = Assert.Throws<InvalidDataException>(() => FontFace.FromBytes(bytes, "cut"));
        Assert.Contains("cut", e.Message);
    }
}
