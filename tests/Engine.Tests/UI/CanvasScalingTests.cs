/*
 * Checks how a Canvas turns a window size into a scale factor, and that the factor reaches what is
 * drawn. The first two tests set the matching options and ask ScaleFor directly, without running a
 * frame; the last runs a frame and reads the recorded rectangle. xUnit builds a new instance for
 * each case, so the UiWorld starts fresh and Dispose tears it down afterwards.
 */
using System.Numerics;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

public sealed class CanvasScalingTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// At 1280x1440 the ratios to the 1280x720 reference are 1 and 2. A match of 0.5 expects the
    /// square root of 1 x 2, about 1.414, so the blend is geometric; a plain average would give
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(1280, 1440, 0.5f, 1.41421354f)]
    public void TheScaleBlendsWidthAndHeightRatios(int width, int height, float match, float scale)
    {
        _ui.Canvas.matchWidthOrHeight = match;
        Assert.Equal(scale, _ui.Canvas.ScaleFor(width, height), 4);
    }

    // Expand keeps the whole reference rectangle on screen (the smaller ratio); shrink fills the screen with it.
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 1200, 500, 500 / 720f)]
    [InlineData(ScreenMatchMode.Expand, 1024, 768, 0.8f)]
    [InlineData(ScreenMatchMode.Expand, 2560, 1080, 1.5f)]
    [InlineData(ScreenMatchMode.Shrink, 1200, 500, 1200 / 1280f)]
    [InlineData(ScreenMatchMode.Shrink, 1024, 768, 768 / 720f)]
    public void ExpandAndShrinkScaleByOneAxis(ScreenMatchMode mode, int width, int height, float scale)
    {
        _ui.Canvas.screenMatchMode = mode;
        _ui.Canvas.matchWidthOrHeight = 0.5f;
        Assert.Equal(scale, _ui.Canvas.ScaleFor(width, height), 4);
    }

    [Fact]
    public void AReferenceLayoutFillsAWindowOfAnotherSize()
    {
        // A 320x240 window against the 1280x720 reference, matched on height: scale 1/3.
        _ui.Canvas.scaleWithScreenSize = true;
        _ui.Canvas.matchWidthOrHeight = 1f;
        var bar = _ui.Widget<Image>("Bar", 0, 0, 10, 10);
        var rt = bar.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(0, 90);
        rt.anchoredPosition = Vector2.Zero;
        _ui.Frames();
        Assert.Equal(1 / 3f, _ui.Canvas.scaleFactor, 4);
        var drawn = Assert.Single(_ui.Renderer.LastFrame.OfType<Zanvoria.Engine.Rendering.RectCommand>());
        // The canvas is 320 / (1/3) = 960 units wide, and the stretched anchors with a zero width
        // delta span it. The height is 90 / 3 = 30, which puts the top at 240 - 30 = 210 on the
        // y-down screen.
        Assert.Equal(320, drawn.Rect.width, 2);
        Assert.Equal(30, drawn.Rect.height, 2);
        Assert.Equal(210, drawn.Rect.y, 2);
    }
}
