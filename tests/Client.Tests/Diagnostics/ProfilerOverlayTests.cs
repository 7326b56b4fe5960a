/*
 * Switches a `ProfilerOverlay` on in a `WidgetWorld`, runs frames and compares its report text
 * with the figures in `FrameProfiler`. The overlay's `Toggle` sets and clears the static
 * `FrameProfiler.Current`, and the test also replaces the static default font. `Dispose` puts both
 * back, so that nothing leaks into other tests.
 */
using ZanClient.Diagnostics;
using Zanvoria.Client.Tests.Widgets;
using Zanvoria.Engine;
using Zanvoria.Engine.Diagnostics;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace ZanClient.Tests.Diagnostics;

/// <summary>The F3 profile headless: its figures name what the renderer drew and where the scripts' time went, and it leaves no profiler behind.</summary>
public sealed class ProfilerOverlayTests : IDisposable
{
    private readonly WidgetWorld world = new();
    private readonly Font? defaultFont = Font.defaultFont;

    public void Dispose()
    {
        // Needed when an assert fails between the two toggles, as the profiler would then still be
        // set.
        FrameProfiler.Current = null;
        Font.defaultFont = defaultFont;
        world.Dispose();
    }

    [Fact]
    public void TheFiguresShowTheDrawingAndTheScriptsTimeByKind()
    {
        // Reads a font file from the system, so the test needs DejaVu Sans installed at this path.
        Font.defaultFont = Font.FromFiles("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        world.Rect("Panel", 200, 100).AddComponent<Image>();
        var overlay = new GameObject("Profile").AddComponent<ProfilerOverlay>();
        overlay.Toggle();
        Assert.NotNull(FrameProfiler.Current);
        world.Frames(40);

        string[] shown = overlay.ReportText.Split('\n');
        Assert.StartsWith(ProfilerOverlay.Title, shown[0]);
        string drawing = Assert.Single(shown, line => line.StartsWith("Drawing: "));
        FrameDrawing last = FrameProfiler.Current!.DrawingOf(FrameProfiler.Current.FrameAgo(0));
        // The report line is passed as the message, so a failure shows what the overlay displayed.
        Assert.True(last.DrawCalls > 1 && last.Batches >= 1 && last.Triangles > 0 && last.TextureBytes > 0, drawing);
        Assert.Contains(" draw calls in ", drawing);
        Assert.Single(shown, line => line.StartsWith("Lua ") && line.Contains("call-ins") && line.Contains("timers") && line.Contains("coroutines"));
        Assert.Single(shown, line => line.StartsWith("Lua heap "));
        Assert.Contains(shown, line => line.Trim().StartsWith("draw  "));

        // The overlay's own text is drawn from its buffers, as it reads.
        Assert.Contains(world.Renderer.LastFrame.OfType<TextCommand>(), c => c.Text.StartsWith("Last frame's steps"));

        overlay.Toggle();
        Assert.False(overlay.Showing);
        Assert.Null(FrameProfiler.Current);
    }
}
