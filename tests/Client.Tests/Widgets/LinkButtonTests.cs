/*
 * Builds a CLinkButton on a text label and checks the underline it makes and the script handler it
 * calls. Link sets up the label first, adds the component and runs one frame, after which the
 * underline exists as a child object. The click tests then invoke the Button found on the link,
 * with a Lua table and function registered through AddClick. The log is captured for the whole
 * test, because a click leaves a line there and a failing handler would show up as an error.
 */
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Client.Tests.ScriptInterface;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Widgets;

public sealed class LinkButtonTests : IDisposable
{
    private readonly ScriptWorld _world = new();
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
    }

    private CLinkButton Link(string text, int fontSize = 20)
    {
        var go = new GameObject("Terms", typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new Vector2(300, 30);
        Text label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = new Color(0.2f, 0.4f, 1f, 1f);
        label.alignment = TextAnchor.MiddleCenter;
        // Added after the label is complete, since the underline takes its length, font size,
        // colour and alignment from it.
        CLinkButton link = go.AddComponent<CLinkButton>();
        _world.World.RunFrames(1);
        return link;
    }

    private static Text Underline(CLinkButton link) => link.transform.Find("Underline")!.GetComponent<Text>()!;

    /// <summary>
    /// Shows the rounding and the lower limit: 3.5 becomes 4 but 2.5 becomes 2, and 7 / 2 is again
    /// 3.5. A ratio of 0.4 rounds to 0 and is raised to 1. An underscore width of 0 also gives 1,
    /// where a plain division would give infinity.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 1f, 4)]
    [InlineData(2.5f, 1f, 2)]
    [InlineData(7f, 2f, 4)]
    [InlineData(1.49f, 1f, 1)]
    [InlineData(0.4f, 1f, 1)]
    [InlineData(0f, 1f, 1)]
    [InlineData(12f, 0f, 1)]
    public void TheUnderscoreCountRoundsHalvesToEvenAndIsNeverBelowOne(float textWidth, float underscoreWidth, int expected)
    {
        Assert.Equal(expected, CLinkButton.UnderscoreCount(textWidth, underscoreWidth));
    }

    [Fact]
    public void AtStartTheTextGetsAnUnderlineAsWideAsItselfLaidOverIt()
    {
        Assert.NotNull(Font.defaultFont);
        CLinkButton link = Link("Terms of service");

        Text source = link.GetComponent<Text>()!;
        Text underline = Underline(link);
        int expected = (int)MathF.Round(source.preferredWidth / Font.defaultFont!.MeasureWidth("_", 20), MidpointRounding.ToEven);
        // Makes sure the text is wide enough that the minimum of one underscore cannot satisfy the
        // next check by itself.
        Assert.True(expected > 3);
        Assert.Equal(new string('_', expected), underline.text);
        Assert.Equal((20, source.color, TextAnchor.MiddleCenter), (underline.fontSize, underline.color, underline.alignment));
        RectTransform rect = underline.rectTransform;
        // Anchors from zero to one with no offsets stretch the underline over the whole label, so
        // equal alignment puts both texts at the same place.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.anchorMin, rect.anchorMax, rect.offsetMin, rect.offsetMax));
        // The underline must be a plain text: a link component on it would add an underline of its
        // own.
        Assert.Null(underline.GetComponent<CLinkButton>());
        Assert.Null(underline.GetComponent<Button>());
        Assert.NotNull(link.GetComponent<Button>());
        Assert.Equal(1, link.transform.childCount);
        Assert.True(_log.Contains($"{expected} underscores"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    public void ATextNarrowerThanAnUnderscoreStillGetsOne(string text)
    {
        CLinkButton link = Link(text);

        Assert.Equal("_", Underline(link).text);
    }

    [Fact]
    public void AClickLogsAndCallsTheScriptHandlerWithItsTable()
    {
        CLinkButton link = Link("More");
        // Returns the table and its function separately. OnLink counts on self, so the count rises
        // only if the click passes the table as first argument.
        object?[] pair = _world.Run("local t = { clicks = 0 } function t.OnLink(self) self.clicks = self.clicks + 1 end return t, t.OnLink");
        var table = (LuaTable)pair[0]!;
        link.AddClick(table, (LuaFunction)pair[1]!);

        link.GetComponent<Button>()!.onClick.Invoke();
        link.GetComponent<Button>()!.onClick.Invoke();

        // Lua numbers reach C# as doubles, so this compares with 2.0; an int 2 would not be equal
        // to the boxed value.
        Assert.Equal(2.0, table["clicks"]);
        Assert.Equal(2, _log.Lines.Count(l => l.Text == "onClick"));
    }

    [Fact]
    public void AClickWithoutAHandlerOnlyLogs()
    {
        CLinkButton link = Link("More");

        link.GetComponent<Button>()!.onClick.Invoke();

        Assert.True(_log.Contains("onClick"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ANewHandlerReplacesTheOldOneAndDestroyingTheLinkReleasesIt()
    {
        CLinkButton link = Link("More");
        // The old handler raises an error, so calling it by mistake would leave a trace in the
        // log.
        object?[] first = _world.Run("return {}, function(self) error('old handler ran') end");
        object?[] second = _world.Run("local t = {} return t, function(self) t.ran = true end");
        link.AddClick((LuaTable)first[0]!, (LuaFunction)first[1]!);
        link.AddClick((LuaTable)second[0]!, (LuaFunction)second[1]!);

        link.GetComponent<Button>()!.onClick.Invoke();

        // The link owns the references passed to AddClick: a new handler releases the old table,
        // so a caller must not go on using it.
        Assert.False(((LuaTable)first[0]!).IsAlive);
        Assert.Equal(true, ((LuaTable)second[0]!)["ran"]);
        Assert.Empty(_log.Errors);

        // Destroys only the component, not its game object; that alone must release both the table
        // and the function.
        EngineObject.DestroyImmediate(link);
        Assert.False(((LuaTable)second[0]!).IsAlive);
        Assert.False(((LuaFunction)second[1]!).IsAlive);
    }
}
