using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// Developer mode from a repository's sources, played in-process: the real main panel without packaging, a script
/// edited while the game runs changes the screen, and script errors (at start, in a click handler, in a file saved
/// half-written) put the error screen up with the repository path and line, the log holding each error once.
/// </summary>
public sealed class DevModeTests : IDisposable
{
    private const string MainPanel = "/UICanvas/MainPanel";
    private const string LoginButton = MainPanel + "/#btn_login";
    private const string ErrorScreen = "/ScriptErrorScreen/Overlay";
    private const string PauseMenu = "/UICanvas/PausePanel/Box";
    /// <summary>
    /// Must match the line in UI/MainScreen.lua character for character, because Edit searches for
    /// it as plain text.
    /// </summary>
    private const string RowLabelLine = "row.transform:Find(\"Label\"):GetComponent(typeof(Zanvoria.Engine.UI.Text)).text = dungeon.name";

    /// <summary>
    /// Path and expected name both come from the sample's first dungeon, so they follow the tables:
    /// an id of 7 gives a row called Dungeon7.
    /// </summary>
    private static readonly string FirstRowLabel = $"{MainPanel}/#tran_dungeons/Dungeon{SampleContent.Dungeons().First().Id}/Label";
    private static readonly string FirstDungeon = SampleContent.Dungeons().First().Name;

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-dev-").FullName;
    private readonly string repository;

    /// <summary>
    /// Field initializers run before the constructor body, so folder exists here. Working on a copy
    /// keeps the edits out of the real sources.
    /// </summary>
    public DevModeTests() => repository = SampleContent.CopyRepository(Path.Combine(folder, "repo"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Script(string name) => Path.Combine(repository, "game", "lua", name);

    private void Edit(string script, string from, string to)
    {
        string text = File.ReadAllText(Script(script));
        // Replace leaves the text unchanged when nothing matches; this makes an outdated search
        // string fail here instead of as a timeout later.
        Assert.Contains(from, text);
        File.WriteAllText(Script(script), text.Replace(from, to));
    }

    // The dungeon rows are labelled by the script from the tables: a change to that line shows on every row.
    private void EditRowLabels(string prefix) =>
        Edit("UI/MainScreen.lua", RowLabelLine, RowLabelLine.Replace("= dungeon.name", $"= \"{prefix}\" .. dungeon.name"));

    /// <summary>
    /// Compares the whole label, so a prefixed check stays false while the old text is still on
    /// screen.
    /// </summary>
    private static bool Listed(string prefix = "") => TextOf(FirstRowLabel) == prefix + FirstDungeon;

    private HeadlessPlay Start() => StartDev(folder, repository, Path.Combine(folder, "data"), LoopbackPorts.FreeUdp());

    /// <summary>The repository path and line of the script's line holding <paramref name="text"/>, as an error names it.</summary>
    private string Where(string script, string text) => $"game/lua/{script}:{SampleContent.LineOf(Script(script), text)}";

    private static string LogText(HeadlessPlay play) => string.Join("\n", play.Log.Lines.Select(l => l.Text));

    [Fact]
    public void TheMainPanelComesUpAndAnEditedScriptChangesItWhileTheGameRuns()
    {
        using var play = Start();
        Assert.True(play.RunUntil(() => Listed(), 60), "no main panel in developer mode:\n" + LogText(play));

        EditRowLabels("改过了 Edited ");

        Assert.True(play.RunUntil(() => Listed("改过了 Edited "), 60), $"the row says \"{TextOf(FirstRowLabel)}\":\n" + LogText(play));
        Assert.Contains(play.Log.Lines, l => l.Text == "Script reload: UI.MainScreen");
        Assert.Contains(play.Log.Lines, l => l.Text == "Main.OnReload: UI.MainScreen");
        Assert.Empty(play.Log.Errors);
    }

    [Fact]
    public void AnErrorInAClickHandlerPutsTheErrorScreenUpWithTheRepositoryPathAndEscTakesItDown()
    {
        Edit("UI/MainScreen.lua", "ui.btn_login.onClick:AddListener(function() logIn(ui.input_account.text) end)",
            "ui.btn_login.onClick:AddListener(function() error(\"the login button broke\") end)");
        using var play = Start();
        Assert.True(play.RunUntil(() => Shown(LoginButton) != null, 60), "no main panel:\n" + LogText(play));
        Assert.Null(Shown(ErrorScreen));

        play.Click(LoginButton);
        Assert.True(play.RunUntil(() => Shown(ErrorScreen) != null, 30), "no error screen:\n" + LogText(play));

        string line = Where("UI/MainScreen.lua", "error(\"the login button broke\")");
        Assert.Equal(line + ": the login button broke", TextOf(ErrorScreen + "/Message"));
        Assert.Contains(line + ": in function", TextOf(ErrorScreen + "/Traceback"));
        Assert.StartsWith("▸ .NET stack (", TextOf(ErrorScreen + "/NativeStack"));
        string entry = Assert.Single(play.Log.Errors);
        Assert.StartsWith("脚本错误 S", entry);
        Assert.Equal(1, Occurrences(entry, "the login button broke"));
        Assert.True(entry.IndexOf("stack traceback:", StringComparison.Ordinal) < entry.IndexOf(".NET stack:", StringComparison.Ordinal), entry);

        // Tab unfolds the .NET stack, Esc takes the screen down and the game goes on under it.
        play.Tap(Zanvoria.Engine.Input.KeyCode.Tab);
        Assert.Contains("at ", TextOf(ErrorScreen + "/NativeStack"));
        play.Tap(Zanvoria.Engine.Input.KeyCode.Escape);
        Assert.Null(Shown(ErrorScreen));
        Assert.NotNull(Shown(MainPanel));
        // That Esc was the error screen's alone; the next one is the game's, and opens its menu.
        Assert.Null(Shown(PauseMenu));
        play.Tap(Zanvoria.Engine.Input.KeyCode.Escape);
        Assert.True(play.RunUntil(() => Shown(PauseMenu) != null, 10), "Esc did not open the menu:\n" + LogText(play));
    }

    [Fact]
    public void AnErrorInAMessageHandlerThatTheScriptsCatchIsShownToo()
    {
        Edit("Game/Session.lua", "function Session.OnLoginReply(bytes)\n", "function Session.OnLoginReply(bytes)\n  error(\"the reply broke\")\n");
        using var play = Start();
        Assert.True(play.RunUntil(() => Shown(ErrorScreen) != null, 60), "no error screen:\n" + LogText(play));
        Assert.Equal(Where("Game/Session.lua", "error(\"the reply broke\")") + ": the reply broke", TextOf(ErrorScreen + "/Message"));
        Assert.Contains("Lua error during the LoginReply handler", TextOf(ErrorScreen + "/Title"));
        Assert.Contains("game/lua/Main.lua:", TextOf(ErrorScreen + "/Traceback"));
        string entry = Assert.Single(play.Log.Errors);
        Assert.Equal(1, Occurrences(entry, "the reply broke"));
        Assert.NotNull(Shown(MainPanel));
    }

    [Fact]
    public void WhenTheErrorScreenCannotBeDrawnTheErrorIsInTheLogAndTheGameGoesOn()
    {
        Edit("UI/MainScreen.lua", "ui.btn_login.onClick:AddListener(function() logIn(ui.input_account.text) end)",
            "ui.btn_login.onClick:AddListener(function() error(\"the login button broke\") end)");
        using var play = Start();
        Assert.True(play.RunUntil(() => Shown(LoginButton) != null, 60), "no main panel:\n" + LogText(play));
        Font? font = Font.defaultFont;
        try
        {
            Font.defaultFont = null;
            play.Click(LoginButton);
            Assert.True(play.RunUntil(() => play.Log.Errors.Count >= 2, 30), LogText(play));
        }
        finally
        {
            Font.defaultFont = font;
        }
        Assert.Null(Shown(ErrorScreen));
        string line = Where("UI/MainScreen.lua", "error(\"the login button broke\")");
        Assert.Contains(play.Log.Errors, e => e.Contains(line + ": the login button broke", StringComparison.Ordinal));
        Assert.Contains(play.Log.Errors, e => e.StartsWith("The script error screen cannot be shown (there is no font", StringComparison.Ordinal));

        // It stays down: a second error goes to the log alone, and the panel still answers.
        play.Click(LoginButton);
        Assert.True(play.RunUntil(() => play.Log.Errors.Count >= 3, 30), LogText(play));
        Assert.Null(Shown(ErrorScreen));
        Assert.NotNull(Shown(MainPanel));
    }

    // A runtime error in Main.Initialize, or a main script that does not compile, so that no module is loaded
    // yet when the fix is saved: either way the fix takes the screen down and the start goes on.
    [Theory]
    [InlineData("error(\"the start-up broke\")", ": the start-up broke")]
    [InlineData("local = 1", ":")]
    public void AnErrorAtStartIsShownAndMendingTheScriptGoesOnWithTheStart(string breaking, string message)
    {
        Edit("Main.lua", "function Main.Initialize(callback)\n", "function Main.Initialize(callback)\n  " + breaking + "\n");
        using var play = Start();
        Assert.True(play.RunUntil(() => Shown(ErrorScreen) != null, 60), "no error screen:\n" + LogText(play));
        string line = Where("Main.lua", breaking);
        Assert.StartsWith(line + message, TextOf(ErrorScreen + "/Message"));
        Assert.Single(play.Log.Errors);

        File.WriteAllText(Script("Main.lua"), File.ReadAllText(Path.Combine(SampleContent.RepositoryRoot(), "game", "lua", "Main.lua")));
        Assert.True(play.RunUntil(() => Shown(MainPanel) != null, 60), "the start did not go on:\n" + LogText(play));
        Assert.Null(Shown(ErrorScreen));
    }

    [Fact]
    public void AHalfWrittenScriptIsReportedAndTheRunningOneStaysUntilTheFileIsWhole()
    {
        using var play = Start();
        Assert.True(play.RunUntil(() => Listed(), 60), "no main panel:\n" + LogText(play));
        string whole = File.ReadAllText(Script("UI/MainScreen.lua"));

        // An editor that has written half the file: the reload stops at the compile error, the game goes on.
        File.WriteAllText(Script("UI/MainScreen.lua"), whole[..(whole.Length / 2)]);
        Assert.True(play.RunUntil(() => Shown(ErrorScreen) != null, 30), "no error screen:\n" + LogText(play));
        Assert.StartsWith("game/lua/UI/MainScreen.lua:", TextOf(ErrorScreen + "/Message"));
        Assert.DoesNotContain(play.Log.Lines, l => l.Text.StartsWith("Main.OnReload", StringComparison.Ordinal));
        Assert.NotNull(Shown(MainPanel));

        // The rest of the file arrives: it loads, the screen goes down and the panel is built from it.
        File.WriteAllText(Script("UI/MainScreen.lua"), whole);
        EditRowLabels("整个 Whole ");
        Assert.True(play.RunUntil(() => Listed("整个 Whole "), 60), TextOf(FirstRowLabel) + "\n" + LogText(play));
        Assert.Null(Shown(ErrorScreen));
    }

    [Fact]
    public void AScriptFolderThatVanishesIsWaitedForAndReadAgainWhenItIsBack()
    {
        using var play = Start();
        Assert.True(play.RunUntil(() => Listed(), 60), "no main panel:\n" + LogText(play));
        string lua = Path.Combine(repository, "game", "lua");
        Directory.Move(lua, lua + ".away");
        Assert.True(play.RunUntil(() => play.Log.Lines.Any(l => l.Text.Contains("is gone", StringComparison.Ordinal)), 30), LogText(play));
        play.Frames(30);
        Assert.NotNull(Shown(MainPanel));

        Directory.Move(lua + ".away", lua);
        EditRowLabels("回来了 Back ");
        Assert.True(play.RunUntil(() => Listed("回来了 Back "), 60), TextOf(FirstRowLabel) + "\n" + LogText(play));
        Assert.Empty(play.Log.Errors);
    }

    private static int Occurrences(string text, string part)
    {
        int count = 0;
        // Steps past each match, so overlapping ones are not counted: "aa" in "aaaa" is found at 0
        // and 2 and gives 2. The part must not be empty, or the position would never advance.
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }
}
