using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// A published script whose click handler fails, in players' mode: the player sees a short line with the error's
/// code, the log has the whole error under that code once, and the game goes on.
/// </summary>
public sealed class ScriptErrorInPlayTests : IDisposable
{
    private const string LoginButton = "/UICanvas/MainPanel/#btn_login";
    private const string PlayersLine = "/ScriptErrorScreen/PlayersLine/Bar/Label";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-script-error-play-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AFailingClickHandlerShowsPlayersTheCodeAndLogsTheWholeErrorOnce()
    {
        string scripts = SampleContent.CopyScripts(Path.Combine(folder, "lua"));
        string screen = Path.Combine(scripts, "UI", "MainScreen.lua");
        const string handler = "ui.btn_login.onClick:AddListener(function() logIn(ui.input_account.text) end)";
        string text = File.ReadAllText(screen);
        Assert.Contains(handler, text);
        File.WriteAllText(screen, text.Replace(handler, "ui.btn_login.onClick:AddListener(function() error(\"the login button broke\") end)"));
        int line = SampleContent.LineOf(screen, "error(\"the login button broke\")");
        string content = SampleContent.Build(folder, scripts);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());

        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), battleSeed: 7);
        Assert.True(play.RunUntil(() => Shown(LoginButton) != null, 60), "no main panel");
        Assert.Null(Shown(PlayersLine));
        play.Click(LoginButton);
        Assert.True(play.RunUntil(() => Shown(PlayersLine) != null, 30), "the player was not told");

        string code = TextOf(PlayersLine)["脚本错误 ".Length..];
        Assert.Matches("^S[0-9A-F]{8}$", code);
        // No resource server here: the update's failure is logged as well; the script error is one entry.
        string entry = Assert.Single(play.Log.Errors, e => e.Contains("the login button broke", StringComparison.Ordinal));
        Assert.StartsWith($"脚本错误 {code} (UI event listener): ", entry);
        Assert.Contains($"MainScreen.lua:{line}: the login button broke\nstack traceback:", entry);
        Assert.Null(Shown("/ScriptErrorScreen/Overlay"));

        // The game goes on under the line: the dungeon rows still answer clicks.
        int errors = play.Log.Errors.Count;
        play.Click("/UICanvas/MainPanel/#tran_dungeons/Dungeon2");
        Assert.Equal(errors, play.Log.Errors.Count);
    }
}
