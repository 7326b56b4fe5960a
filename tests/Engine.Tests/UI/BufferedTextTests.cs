using Zanvoria.Engine.Diagnostics;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

/// <summary>A text kept in its own buffer: drawn as it reads now, laid out again in place, and counted by the renderer.</summary>
public sealed class BufferedTextTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose()
    {
        FrameProfiler.Current = null;
        world.Dispose();
    }

    [Fact]
    public void AChangedTextIsDrawnFromTheSameLayoutAndCounted()
    {
        var text = world.Child("Figures", 10, 10, 300, 100).AddComponent<BufferedText>();
        text.font = Font.FromFiles("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        text.SetText("12.5 ms");
        var profiler = new FrameProfiler(capacity: 4);
        FrameProfiler.Current = profiler;
        world.Frames();

        TextCommand first = Assert.Single(world.Renderer.LastFrame.OfType<TextCommand>());
        Assert.Equal("12.5 ms", first.Text);
        Assert.Equal(6, first.Layout.Glyphs.Count);
        // One request, its six glyphs in one batch: what the scene pass handed the frame's profile.
        Assert.Equal(new FrameDrawing(1, 1, 12, 0), profiler.DrawingOf(profiler.FrameAgo(0)));

        char[] buffer = "8.25 ms, longer".ToCharArray();
        text.SetText(buffer);
        buffer[0] = '9';
        world.Frames();
        TextCommand second = Assert.Single(world.Renderer.LastFrame.OfType<TextCommand>());
        Assert.Equal("8.25 ms, longer", second.Text);
        Assert.Equal("8.25 ms, longer", text.text);
        Assert.Same(first.Layout, second.Layout);
        Assert.Equal(13, second.Layout.Glyphs.Count);

        // The same characters again: the frame repeats the last one's record.
        text.SetText("8.25 ms, longer");
        world.Frames();
        Assert.Same(second, Assert.Single(world.Renderer.LastFrame.OfType<TextCommand>()));
    }
}
