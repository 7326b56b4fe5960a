namespace Zanvoria.Desktop.Tests.Play;

/// <summary>The frame profile through the executable: with --dev in a window, F3 draws the last frames as a graph with the numbers beside it.</summary>
public sealed class ProfilerOverlayWindowTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-profiler-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XvfbFact]
    public void F3DrawsTheFramesAsBarsOverTheGame()
    {
        string repository = SampleContent.CopyRepository(Path.Combine(folder, "repo"));
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));
        using var run = WindowGameRun.Start(display, "--dev", "--project", repository, "--data", Path.Combine(folder, "data"));
        Assert.True(run.WaitFor("Connect Server Address:", Wait), "no main panel:\n" + run.Output);

        string window = TestTool.Run(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Zanvoria$").Split('\n')[0].Trim();
        TestTool.Run(display, "xdotool", "windowfocus", "--sync", window);
        TestTool.Run(display, "xdotool", "key", "F3");
        Assert.True(run.WaitFor("Frame profile (F3) shown", Wait), "F3 showed nothing:\n" + run.Output);

        // The bars stand in the graph at the bottom left: in a window most of a frame is drawing (blue), waiting for
        // the display's refresh; the behaviours' and scripts' share (green) and the rest (grey) sit below and above.
        string shot = Path.Combine(folder, "profile.png");
        Screenshot picture = run.PictureWhen(shot, p => p.Count(0, p.Height - 260, 940, 260, 89, 153, 255, tolerance: 12) > 2000, Wait);
        Assert.True(picture.Count(0, picture.Height - 260, 940, 260, 89, 153, 255, tolerance: 12) > 2000, "no bars in " + shot);
        // The numbers beside the graph: text of many shades on the dark panel.
        Assert.True(picture.DistinctColours(940, picture.Height - 250, 320, 230) > 12, "no numbers beside the graph in " + shot);
    }
}
