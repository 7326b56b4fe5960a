namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The open-bundle report through the executable: with --dev in a window, F9 lists every open bundle with its
/// reference count and who holds it, naming script lines for the scripts' requests and the native caller for the rest.
/// </summary>
public sealed class OpenBundlesWindowTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-open-bundles-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XvfbFact]
    public void F9ListsTheOpenBundlesWithTheirOwners()
    {
        string repository = SampleContent.CopyRepository(Path.Combine(folder, "repo"));
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));
        using var run = WindowGameRun.Start(display, "--dev", "--project", repository, "--data", Path.Combine(folder, "data"));
        // The main screen connects once its panel is up: by then the panel's bundle has served its request.
        Assert.True(run.WaitFor("Connect Server Address:", Wait), "no main panel:\n" + run.Output);

        PressKey(display, "F9");

        Assert.True(run.WaitFor("Open bundles (F9):", Wait), "F9 gave no report:\n" + run.Output);
        // The main panel's template: asked for by the panel loader on behalf of the main screen's script.
        string[] expected =
        [
            @"ui/main\.zv: 2 references, held by 2 × game/lua/Game/Panel\.lua:\d+ < game/lua/Game/Panel\.lua:\d+ < game/lua/UI/MainScreen\.lua:\d+",
            @"fonts\.zv: 2 references, held by 2 × FontManager\.\w+ \(FontManager\.cs:\d+\)",
            @"textures/bullet\.zv: 2 references, held by 1 × dependency of prefabs/bullet/\w+\.zv; 1 × dependency of prefabs/bullet/\w+\.zv",
        ];
        // The report's lines follow its heading as the log writes them.
        run.WaitUntil(output => expected.All(line => System.Text.RegularExpressions.Regex.IsMatch(output, line)), Wait);
        string output = run.Output;
        foreach (string line in expected)
        {
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(output, line), $"no line like {line} in:\n{output}");
        }
        Assert.DoesNotContain("rror", output);
    }

    private static void PressKey(VirtualDisplay display, string key)
    {
        string window = TestTool.Run(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Zanvoria$").Split('\n')[0].Trim();
        TestTool.Run(display, "xdotool", "windowfocus", "--sync", window);
        TestTool.Run(display, "xdotool", "key", key);
    }
}
