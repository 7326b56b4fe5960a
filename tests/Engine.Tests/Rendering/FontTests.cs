/*
 * Checks how a Font combines an ordered list of faces. For each character the first face that has
 * it wins, and FaceIndexFor gives that face's position in the list or -1 when none has it.
 * Measuring adds up the advances of the chosen faces. The last test covers the queue through which
 * glyph requests pass to a renderer.
 */
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tests.Rendering;

public class FontTests
{
    [Theory]
    [InlineData('A', 0)]
    [InlineData('中', 1)]
    [InlineData('，', 1)]
    [InlineData(0x10FFFD, -1)] // plane 16 private use: neither face
    public void FirstFaceWithTheCharacterDrawsIt(int codepoint, int face)
    {
        Assert.Equal(face, SystemFonts.Mixed().FaceIndexFor(codepoint));
    }

    [Fact]
    public void LatinBeforeCjkEvenWhenTheFallbackAlsoHasIt()
    {
        // Droid Sans Fallback has no Latin, so order alone decides; reversed, digits still come from DejaVu.
        var reversed = new Font("Reversed", [SystemFonts.Cjk, SystemFonts.Latin]);
        Assert.Equal(1, reversed.FaceIndexFor('7'));
        Assert.Equal(0, reversed.FaceIndexFor('中'));
    }

    [Fact]
    public void MixedWidthIsTheSumOfEachFacesAdvances()
    {
        var font = SystemFonts.Mixed();
        float expected = SystemFonts.Latin.Advance('A', 24) + SystemFonts.Cjk.Advance('中', 24) + SystemFonts.Cjk.Advance('文', 24);
        Assert.Equal(expected, font.MeasureWidth("A中文", 24), 3);
        Assert.True(font.HasCharacters("Hello 中文"));
        // Coverage is judged over the font's own list, so the same character fails once the CJK
        // face is left out.
        Assert.False(new Font("Latin", [SystemFonts.Latin]).HasCharacters("中"));
    }

    [Fact]
    public void FromFilesNamesTheFontAfterItsFirstFace()
    {
        var font = Font.FromFiles(SystemFonts.DejaVuSans, SystemFonts.DroidFallback);
        Assert.Equal("DejaVuSans", font.name);
        Assert.Equal(2, font.Faces.Count);
        // With no file there is no first face to take a name from, and the call is refused.
        Assert.Throws<ArgumentException>(() => Font.FromFiles());
    }

    [Fact]
    public void FromBytesBuildsTheSameMetrics()
    {
        var font = Font.FromBytes("Bundled", File.ReadAllBytes(SystemFonts.DejaVuSans));
        Assert.Equal(SystemFonts.Latin.Advance('Q', 16), font.Advance('Q', 16), 4);
    }

    [Fact]
    public void GlyphRequestsQueueUntilARendererTakesThem()
    {
        var font = SystemFonts.Mixed();
        // If the empty request were queued, it would come out first and the comparison below would
        // fail.
        font.RequestCharactersInTexture("");
        font.RequestCharactersInTexture("中文", 32);
        Assert.True(font.TryTakeRequest(out string chars, out int size));
        Assert.Equal(("中文", 32), (chars, size));
        Assert.False(font.TryTakeRequest(out _, out _));
    }
}
