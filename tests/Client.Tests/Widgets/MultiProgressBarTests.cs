/*
 * Checks that a layered progress bar drives the fill amounts of its child images at the right
 * moment. Bar builds the children first, adds the component and runs a frame so that it has
 * started; each test then calls SetValue, Reset or SetColors and reads the images. SetValue only
 * shows after a further frame, while Reset shows at once, so where Frames is called decides what a
 * test proves. All tests share the world in _w, whose disposal also fails a test that logged
 * errors.
 */
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Widgets;

public sealed class MultiProgressBarTests : IDisposable
{
    private readonly WidgetWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A bar with the named layers as children, each a filled image at 1, started.</summary>
    private (CMultiProgressBar Bar, Image? Middle, Image? Top) Bar(params string[] layers)
    {
        GameObject go = _w.Rect("Hp");
        var images = new Dictionary<string, Image>();
        foreach (string layer in layers)
        {
            Image image = _w.Rect(layer, parent: go.transform).AddComponent<Image>();
            image.type = ImageType.Filled;
            image.fillAmount = 1f;
            images[layer] = image;
        }
        CMultiProgressBar bar = go.AddComponent<CMultiProgressBar>();
        _w.Frames();
        // A layer that was not asked for comes back as null, which is why callers use the
        // null-forgiving operator only on layers they named.
        return (bar, images.GetValueOrDefault("FillMiddle"), images.GetValueOrDefault("FillTop"));
    }

    [Fact]
    public void SetValueFillsTheTopLayerAtTheNextTweenUpdateAndLeavesTheMiddleAlone()
    {
        var (bar, middle, top) = Bar("Background", "FillMiddle", "FillTop");

        bar.SetValue(0.3f);
        // Still the starting 1: the value is pending until the tween phase of the next frame.
        Assert.Equal(1f, top!.fillAmount);
        _w.Frames();

        Assert.Equal((1f, 0.3f), (middle!.fillAmount, top.fillAmount));
    }

    [Fact]
    public void AResetInTheSameFrameIsOverriddenByThePendingValue()
    {
        var (bar, middle, top) = Bar("Background", "FillMiddle", "FillTop");

        bar.SetValue(0.3f);
        bar.Reset();
        Assert.Equal((0f, 0f), (middle!.fillAmount, top!.fillAmount));
        _w.Frames();

        // Reset zeroed both layers, then the pending 0.3 landed on the top one only.
        Assert.Equal((0f, 0.3f), (middle.fillAmount, top.fillAmount));
    }

    [Fact]
    public void TheLastValueOfAFrameWins()
    {
        var (bar, _, top) = Bar("FillMiddle", "FillTop");

        bar.SetValue(0.8f);
        bar.SetValue(0.4f);
        _w.Frames();

        Assert.Equal(0.4f, top!.fillAmount);
    }

    [Fact]
    public void ABarWithoutAMiddleLayerStillMovesItsTop()
    {
        var (bar, _, top) = Bar("FillTop");

        bar.SetValue(0.6f);
        _w.Frames();
        bar.Reset();

        Assert.Equal(0f, top!.fillAmount);
        bar.SetValue(0.7f);
        _w.Frames();
        Assert.Equal(0.7f, top.fillAmount);
    }

    [Fact]
    public void ABarWithNoLayersOrDestroyedBeforeTheUpdateDoesNothing()
    {
        var (empty, _, _) = Bar();
        empty.SetValue(0.5f);
        empty.Reset();
        empty.SetColors();

        var (bar, _, top) = Bar("FillMiddle", "FillTop");
        bar.SetValue(0.2f);
        // The value 0.2 is still pending here, so the untouched 1 below shows that it went away
        // with the component.
        EngineObject.DestroyImmediate(bar);
        _w.Frames(2);

        Assert.Equal(1f, top!.fillAmount);
    }

    [Fact]
    public void TheTemplatesLayersWinOverTheNamedChildren()
    {
        GameObject go = _w.Rect("Hp");
        Image named = _w.Rect("FillTop", parent: go.transform).AddComponent<Image>();
        Image chosen = _w.Rect("Front", parent: go.transform).AddComponent<Image>();
        // Kept inactive while the private field is filled in, so that the component first wakes
        // with its layer already assigned.
        go.SetActive(false);
        CMultiProgressBar bar = go.AddComponent<CMultiProgressBar>();
        // The field is looked up by its name as text, so renaming it breaks this test at run time,
        // not at compile time.
        typeof(CMultiProgressBar).GetField("fillTop", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(bar, chosen);
        go.SetActive(true);
        _w.Frames();

        bar.SetValue(0.25f);
        _w.Frames();

        Assert.Equal((1f, 0.25f), (named.fillAmount, chosen.fillAmount));
    }
}
