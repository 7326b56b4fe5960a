namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The executable with --dev in a real window, from a copy of the repository's sources: the main panel without
/// packaging, a script edited while it runs changing the picture, and script errors at start and in a click
/// handler putting the error screen up with the repository path and line.
/// </summary>
public sealed class DevModeWindowTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    // The error screen's backdrop, and a colour the sample game's main panel never shows.
    private static readonly (byte R, byte G, byte B) Backdrop = (20, 8, 13);
    private static readonly (byte R, byte G, byte B) Magenta = (255, 0, 255);

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-dev-window-").FullName;
    private readonly string repository;

    public DevModeWindowTests() => repository = SampleContent.CopyRepository(Path.Combine(folder, "repo"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Edit(string script, string from, string to)
    {
        string path = Path.Combine(repository, "game", "lua", script);
        string text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    private WindowGameRun Start(VirtualDisplay display) =>
        WindowGameRun.Start(display, "--dev", "--project", repository, "--data", Path.Combine(folder, "data"));

    private static int Count(Screenshot picture, (byte R, byte G, byte B) colour) => picture.Count(colour.R, colour.G, colour.B, tolerance: 3);

    private static bool Drawn(Screenshot picture) => picture.DistinctColours(0, 0, picture.Width, picture.Height) >= 32;

    private static bool ErrorScreen(Screenshot picture) => Count(picture, Backdrop) > picture.Width * picture.Height / 2;

    /// <summary>The repository path and line of the script's line holding <paramref name="text"/>, as an error names it.</summary>
    private string LineOf(string script, string text) =>
        $"game/lua/{script}:{SampleContent.LineOf(Path.Combine(repository, "game", "lua", script), text)}";

    [XvfbFact]
    public void TheMainPanelShowsAndAnEditedScriptChangesThePicture()
    {
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));
        using var run = Start(display);
        Assert.True(run.WaitFor("OnLoadLevel Main OK!!!", Wait), "no main panel:\n" + run.Output);
        Screenshot panel = run.PictureWhen(Path.Combine(folder, "panel.png"), Drawn, Wait);
        Assert.Equal((1280, 720), (panel.Width, panel.Height));
        Assert.True(Drawn(panel), "the main panel is not drawn");
        Assert.Equal(0, Count(panel, Magenta));

        // The chosen dungeon's row colour, in the script: saved while the game runs, the panel is built anew with it.
        Edit("UI/MainScreen.lua", "local CHOSEN_COLOR = Color.New(0.24, 0.44, 0.71, 1)", "local CHOSEN_COLOR = Color.New(1, 0, 1, 1)");
        Assert.True(run.WaitFor("Main.OnReload: UI.MainScreen", Wait), "the edit was not reloaded:\n" + run.Output);
        Assert.True(run.WaitFor("OnLoadLevel Main OK!!!", Wait, count: 2), "the panel was not rebuilt:\n" + run.Output);
        Screenshot edited = run.PictureWhen(Path.Combine(folder, "edited.png"), picture => Count(picture, Magenta) > 10_000, Wait);
        Assert.True(Count(edited, Magenta) > 10_000, $"the chosen row is not magenta: {Count(edited, Magenta)} pixels\n" + run.Output);
        Assert.DoesNotContain("rror", run.Output);
    }

    [XvfbFact]
    public void AScriptErrorAtStartPutsTheErrorScreenUp()
    {
        Edit("Main.lua", "function Main.Initialize(callback)\n", "function Main.Initialize(callback)\n  error(\"the start-up broke\")\n");
        string line = LineOf("Main.lua", "error(\"the start-up broke\")");
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));
        using var run = Start(display);
        Assert.True(run.WaitFor(line + ": the start-up broke", Wait), "no error:\n" + run.Output);
        Screenshot screen = run.PictureWhen(Path.Combine(folder, "start-error.png"), ErrorScreen, Wait);
        Assert.True(ErrorScreen(screen), "no error screen in the window:\n" + run.Output);
        Assert.Contains("\t" + line + ": in function", run.Output);
    }

    [XvfbFact]
    public void AScriptErrorInAClickHandlerPutsTheErrorScreenUp()
    {
        Edit("UI/MainScreen.lua", "ui.btn_login.onClick:AddListener(function() logIn(ui.input_account.text) end)",
            "ui.btn_login.onClick:AddListener(function() error(\"the login button broke\") end)");
        string line = LineOf("UI/MainScreen.lua", "error(\"the login button broke\")");
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));
        using var run = Start(display);
        Assert.True(run.WaitFor("OnLoadLevel Main OK!!!", Wait), "no main panel:\n" + run.Output);
        Screenshot before = run.PictureWhen(Path.Combine(folder, "before.png"), Drawn, Wait);
        Assert.True(Drawn(before) && Count(before, Backdrop) < 1000, "an error screen, or nothing, before any error");

        // The login button: canvas point (-440, 76) from the centre, y up.
        run.Click(640 - 440, 360 - 76);
        Assert.True(run.WaitFor(line + ": the login button broke", Wait), "no error:\n" + run.Output);
        Screenshot screen = run.PictureWhen(Path.Combine(folder, "click-error.png"), ErrorScreen, Wait);
        Assert.True(ErrorScreen(screen), "no error screen in the window:\n" + run.Output);
    }
}
