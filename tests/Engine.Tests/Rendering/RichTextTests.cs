/*
 * Checks how RichText turns tagged text into styled runs and how Strip leaves only the visible
 * text. Tags nest: an opening tag changes the current style and its closing tag restores the one
 * outside it.
 */
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tests.Rendering;

public class RichTextTests
{
    private static readonly Color Base = Color.white;

    [Fact]
    public void ColourBoldAndSizeTagsSplitRuns()
    {
        // The c sits inside both tags and so gets both styles. OwnColor marks only runs coloured
        // by a tag, so d, which changes size alone, lacks it.
        var runs = RichText.Parse("a<color=#ff0000>b<b>c</b></color><size=30>d</size>e", Base, 20);
        Assert.Equal(
        [
            new TextRun("a", Base, 20),
            new TextRun("b", Color.red, 20, OwnColor: true),
            new TextRun("c", Color.red, 20, true, OwnColor: true),
            new TextRun("d", Base, 30),
            new TextRun("e", Base, 20),
        ], runs);
    }

    [Fact]
    public void NestedTagsRestoreTheOuterStyle()
    {
        var runs = RichText.Parse("<color=#00ff00>x<color=#0000ff>y</color>z</color>", Base, 10);
        Assert.Equal([Color.green, Color.blue, Color.green], runs.Select(r => r.Color));
    }

    [Theory]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<color=nonsense>x", "<color=nonsense>x")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<b>open to the end", "open to the end")]
    [InlineData("<color=#FFFFFF80>half</color> <i>it</i>", "half it")]
    public void OnlyKnownWellFormedTagsAreTaken(string text, string shown)
    {
        // A tag that is unknown, malformed or closes nothing stays as text. One that is never
        // closed still applies and is hidden.
        Assert.Equal(shown, RichText.Strip(text));
    }

    [Fact]
    public void EightDigitColoursCarryAlpha()
    {
        var run = Assert.Single(RichText.Parse("<color=#FF000080>x</color>", Base, 10));
        // Hex 80 is 128, so alpha is 128 / 255, about 0.502.
        Assert.Equal(128 / 255f, run.Color.a, 3);
    }
}
