/*
 * Checks where TextLayout puts glyphs: wrapping, alignment, line spacing and the choice of font
 * face, plus rebuilding a layout in place. Expected positions come from the font's own
 * measurements instead of fixed numbers, so they follow the installed fonts. Most tests build
 * through Lay and compare either glyph positions or the text that Lines reads back.
 */
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tests.Rendering;

public class TextLayoutTests
{
    private static readonly Font Font = SystemFonts.Mixed();

    /// <summary>
    /// One white run of size 20; the defaults leave each test to name only the setting it is about.
    /// </summary>
    private static TextLayout Lay(string text, float width, TextAnchor anchor = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, float height = 100, float spacing = 1) =>
        TextLayout.Build(Font, [new TextRun(text, Color.white, 20)], width, height, anchor, spacing, wrap);

    /// <summary>
    /// Glyphs that share a baseline form a line. Spaces yield no glyphs, so "alpha beta" reads back
    /// as "alphabeta".
    /// </summary>
    private static string[] Lines(TextLayout layout) =>
        layout.Glyphs.GroupBy(g => g.Baseline).Select(l => string.Concat(l.Select(g => char.ConvertFromUtf32(g.Codepoint)))).ToArray();

    [Theory]
    [InlineData("alpha beta gamma", 120f, TextAnchor.UpperLeft)]
    [InlineData("line one\nline two is longer", 400f, TextAnchor.MiddleCenter)]
    [InlineData("中文可以在任意两个字之间换行", 90f, TextAnchor.LowerRight)]
    public void ALayoutRebuiltInPlaceMatchesANewOne(string text, float width, TextAnchor anchor)
    {
        var built = Lay(text, width, anchor);
        // Laid out first with a longer text, so the reused glyph list has leftovers to drop.
        var reused = new TextLayout();
        reused.Rebuild(Font, "something else, longer than any of the texts above it", Color.white, 20, width, 100, anchor, 1, HorizontalWrapMode.Wrap);
        reused.Rebuild(Font, text, Color.white, 20, width, 100, anchor, 1, HorizontalWrapMode.Wrap);
        // Glyphs left over from the longer text would show up here as extra entries.
        Assert.Equal(built.Glyphs, reused.Glyphs);
        Assert.Equal(built.Width, reused.Width);
        Assert.Equal(built.Height, reused.Height);
        Assert.Equal(built.GlyphQuads, reused.GlyphQuads);
    }

    [Fact]
    public void PreferredWidthIsTheUnwrappedWidthOfTheWidestLine()
    {
        float hello = Font.MeasureWidth("Hello", 20);
        // The newline splits the run, so the result is the width of "Hello" alone and not of both
        // lines together.
        Assert.Equal(hello, TextLayout.PreferredWidth(Font, [new TextRun("Hi\nHello", Color.white, 20)]), 3);
    }

    [Fact]
    public void StyledRunsLaidOutAgainInPlaceAreTheNewTextAloneAndAllocateNothing()
    {
        TextRun[] longer = [new TextRun("a long ", Color.white, 20), new TextRun("first text", Color.red, 24, Bold: true)];
        TextRun[] shorter = [new TextRun("Hp 12", Color.white, 20)];
        // Building the longer text and then the shorter one lets the buffers grow before counting
        // starts. The measured calls repeat the same two texts, so they need no more room.
        var layout = TextLayout.Build(Font, longer, 300, 100, TextAnchor.MiddleCenter, 1, HorizontalWrapMode.Wrap);
        layout.Rebuild(Font, shorter, 300, 100, TextAnchor.MiddleCenter, 1, HorizontalWrapMode.Wrap);
        long before = GC.GetAllocatedBytesForCurrentThread();
        layout.Rebuild(Font, longer, 300, 100, TextAnchor.MiddleCenter, 1, HorizontalWrapMode.Wrap);
        layout.Rebuild(Font, shorter, 300, 100, TextAnchor.MiddleCenter, 1, HorizontalWrapMode.Wrap);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Built after the measurement, so its own allocations are not counted.
        var fresh = TextLayout.Build(Font, shorter, 300, 100, TextAnchor.MiddleCenter, 1, HorizontalWrapMode.Wrap);
        Assert.Equal(fresh.Glyphs, layout.Glyphs);
        Assert.Equal((fresh.Width, fresh.Height, fresh.GlyphQuads), (layout.Width, layout.Height, layout.GlyphQuads));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void WordsWrapAtSpacesAndTrailingSpacesDoNotCount()
    {
        // The extra 1 lets the first two words fit, but is far too little for the third.
        float width = Font.MeasureWidth("alpha beta", 20) + 1;
        var layout = Lay("alpha beta gamma", width);
        Assert.Equal(["alphabeta", "gamma"], Lines(layout));
        Assert.True(layout.Width <= width);
    }

    [Fact]
    public void AWordLongerThanTheLineBreaksBetweenCharacters()
    {
        // The half pixel absorbs rounding without making room for a fourth character, so seven
        // letters split 3, 3 and 1.
        float width = Font.MeasureWidth("abc", 20) + 0.5f;
        Assert.Equal(["abc", "def", "g"], Lines(Lay("abcdefg", width)));
    }

    [Fact]
    public void ChineseBreaksBetweenAnyTwoIdeographs()
    {
        // There are no spaces to break at, so each line simply takes the three ideographs that
        // fit.
        float width = Font.MeasureWidth("中文中", 20) + 0.5f;
        Assert.Equal(["中文中", "文中文"], Lines(Lay("中文中文中文", width)));
    }

    [Fact]
    public void OverflowKeepsLinesWhole()
    {
        Assert.Single(Lines(Lay("a long line that would wrap", 10, wrap: HorizontalWrapMode.Overflow)));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void AlignmentPlacesTheBlockInItsBox(TextAnchor anchor, float fx, float fy)
    {
        var layout = Lay("Hi", 200, anchor, height: 100);
        float textWidth = Font.MeasureWidth("Hi", 20);
        // The free space is shared out by the anchor's factor: none of it to the left at 0, half
        // at 0.5, all of it at 1. Vertically the ascent is added, because a glyph's position is
        // its baseline and not its top.
        Assert.Equal((200 - textWidth) * fx, layout.Glyphs[0].X, 3);
        Assert.Equal((100 - layout.Height) * fy + Font.Ascent(20), layout.Glyphs[0].Baseline, 3);
    }

    [Fact]
    public void LineSpacingMultipliesTheDistanceBetweenBaselines()
    {
        var single = Lay("a\nb", 200, spacing: 1);
        var doubled = Lay("a\nb", 200, spacing: 2);
        // The newline makes no glyph, so index 0 is the a and index 1 the b on the next line.
        float gap1 = single.Glyphs[1].Baseline - single.Glyphs[0].Baseline;
        float gap2 = doubled.Glyphs[1].Baseline - doubled.Glyphs[0].Baseline;
        Assert.Equal(Font.LineHeight(20), gap1, 3);
        Assert.Equal(gap1 * 2, gap2, 3);
    }

    [Fact]
    public void GlyphsCarryTheFaceThatDrawsThem()
    {
        var layout = Lay("A中", 500);
        // Face is an index into the font's list. The Latin face comes first and draws the A; it
        // has no glyph for the ideograph, which falls to the second face.
        Assert.Equal([0, 1], layout.Glyphs.Select(g => g.Face));
    }
}
