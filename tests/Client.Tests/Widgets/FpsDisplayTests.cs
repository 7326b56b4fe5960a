/*
 * Adds a CFPSDisplay to the scene, steps frames of 1/30 second and reads the label from the
 * renderer's last frame. The counter smooths the frame time from zero, so its reading depends on
 * how many frames have run.
 */
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Client.Tests.Widgets;

public sealed class FpsDisplayTests : IDisposable
{
    private readonly WidgetWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Also asserts that the frame drew exactly one text.
    /// </summary>
    private TextCommand Label() => Assert.Single(_w.Renderer.LastFrame.OfType<TextCommand>());

    [Fact]
    public void ASteadyFrameTimeSettlesAtItsRateInGreenAtTheTopLeft()
    {
        Assert.NotNull(Font.defaultFont);
        new GameObject("MainGame").AddComponent<CFPSDisplay>();

        // After 200 frames 0.9^200 is close to nothing, so the average has settled at 1/30.
        _w.Frames(200);

        TextCommand label = Label();
        Assert.Equal("   30 FPS", label.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), label.Color);
        Assert.Equal(Vector2.Zero, label.Origin);
        Assert.Equal(25, label.Layout.Glyphs[0].Size);
    }

    [Fact]
    public void TheCounterRisesTowardsTheRateOverAboutTenFrames()
    {
        Assert.NotNull(Font.defaultFont);
        new GameObject("MainGame").AddComponent<CFPSDisplay>();

        // After n frames the average is 1/30 × (1 − 0.9^n): 1 frame reads 300, 10 frames about 46.
        _w.Frames(1);
        Assert.Equal("   300 FPS", Label().Text);
        // Ten frames in all: 0.9^10 is about 0.349, and 30 / 0.651 is about 46.
        _w.Frames(9);
        Assert.Equal("   46 FPS", Label().Text);
    }
}
