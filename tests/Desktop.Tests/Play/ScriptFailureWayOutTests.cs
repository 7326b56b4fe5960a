using System.Globalization;
using Zanvoria.Engine.UI;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// A battle's scripts broken one place at a time (each reply handler, each call-in the driver and the battle view
/// make, the panels and the backdrop on the way in): every battle ends on a screen with a working way back to a
/// main panel whose start button answers, and an auto-battle ends by itself.
/// </summary>
public sealed class ScriptFailureWayOutTests : IDisposable
{
    private const string MainPanel = "/UICanvas/MainPanel";
    private const string StartButton = MainPanel + "/#btn_start";
    private const string Battle = "/UICanvas/BattlePanel";

    // Every button that leads back to the main panel from a battle.
    private static readonly string[] WaysBack =
    [
        "/UICanvas/ResultPanel/Box/#btn_back",
        Battle + "/#obj_error/Box/#btn_errorBack",
        "/UICanvas/Notice/Button",
    ];

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-way-out-").FullName;

    public void Dispose()
    {
        // The driver's switch outlives the game in this process; the next test's battles start with it off.
        ZanBattle.BattleDriver.SetAuto(false);
        Directory.Delete(folder, recursive: true);
    }

    // Script file and the first line of the function that fails as soon as it is called.
    public static TheoryData<string, string> Failures => new()
    {
        { "Battle/Flow.lua", "function Flow.OnStartReply(bytes)" },
        { "Battle/Flow.lua", "function Flow.OnBattleLevel()" },
        { "UI/BattleScreen.lua", "function BattleScreen.Open(dungeonName, onReady)" },
        { "Battle/Scenery.lua", "function Scenery.Build(done)" },
        { "Battle/Flow.lua", "function Flow.PreloadHud(done)" },
        { "Battle/Flow.lua", "function Flow.OnEnterDungeon(dungeonid)" },
        { "Battle/Flow.lua", "function Flow.OnDialog(storyid, pageid, dialogid)" },
        { "Battle/Scenery.lua", "function Scenery.MoveCamera(position, seconds)" },
        { "Battle/Flow.lua", "function Flow.OnUpdate()" },
        { "Battle/Flow.lua", "function Flow.OnOver(victory, reportBytes)" },
        { "UI/ResultScreen.lua", "function ResultScreen.Open(victory, onBack, onRetry, onNext)" },
        { "Battle/Flow.lua", "function Flow.OnReportReply(bytes)" },
        { "UI/ResultScreen.lua", "function ResultScreen.ShowVerdict(reply, nextDungeon)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ABattleWhoseScriptFailsEndsOnAScreenWithAWayBack(string file, string function)
    {
        string scripts = BrokenScripts(file, function);
        string content = SampleContent.Build(folder, scripts);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), battleSeed: 7);

        Assert.True(play.RunUntil(StartEnabled, 60), Because(play, "the start button never came on"));
        play.Click(StartButton);
        // On auto as soon as the battle panel is up: nobody has to answer its turns.
        Assert.True(play.RunUntil(() => Shown(Battle + "/TopBar/#toggle_auto") != null || WayBack() != null || StartEnabled(), 60),
            Because(play, "neither the battle nor a way back came"));
        Assert.True(play.RunUntil(() => AutoOn(play) && (WayBack() != null || StartEnabled()) && Failed(play) && VerdictSettled(), 90),
            Because(play, "the battle ended on no way back"));
        if (WayBack() is { } back)
            play.Click(back);
        Assert.True(play.RunUntil(StartEnabled, 60), Because(play, "the way back did not lead to a main panel ready to start"));

        // The start button takes the next battle.
        play.Click(StartButton);
        Assert.True(play.RunUntil(() => !StartEnabled(), 10), Because(play, "the start button does not answer"));
    }

    [Fact]
    public void AFailingLoginReplyHandlerSaysSoAndTheLoginButtonTriesAgain()
    {
        string scripts = BrokenScripts("Game/Session.lua", "function Session.OnLoginReply(bytes)");
        string content = SampleContent.Build(folder, scripts);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), battleSeed: 7);
        const string status = MainPanel + "/#txt_status";

        Assert.True(play.RunUntil(() => TextOf(status).Contains("could not be handled", StringComparison.Ordinal), 60),
            Because(play, "the failed login reply was not said on the main panel"));
        Assert.True(Failed(play));
        Assert.False(StartEnabled());
        int logins = play.Log.Lines.Count(l => l.Text.StartsWith("正在登录", StringComparison.Ordinal));
        play.Click(MainPanel + "/#btn_login");
        Assert.True(play.RunUntil(() => play.Log.Lines.Count(l => l.Text.StartsWith("正在登录", StringComparison.Ordinal)) > logins, 30),
            Because(play, "the login button did not try again"));
    }

    public static TheoryData<string, string> AutoBattleFailures => new()
    {
        { "Battle/Flow.lua", "function Flow.OnStartReply(bytes)" },
        { "Battle/Flow.lua", "function Flow.OnBattleLevel()" },
        { "Battle/Flow.lua", "function Flow.OnReportReply(bytes)" },
    };

    [Theory]
    [MemberData(nameof(AutoBattleFailures))]
    public void AnAutoBattleWhoseScriptFailsEndsByItself(string file, string function)
    {
        string scripts = BrokenScripts(file, function);
        string content = SampleContent.Build(folder, scripts);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());

        // A frame limit far beyond what the run needs: the game must end by itself.
        var (exitCode, output) = HeadlessGameTests.Run("--headless", "--local", "--game", game, "--content", content,
            "--data", Path.Combine(folder, "data"), "--server", Path.Combine(folder, "no-server"), "--auto-battle", "1",
            "--frames", "100000000");

        Assert.True(exitCode >= 0, "the auto-battle did not end:\n" + output);
        Assert.Contains("injected failure", output);
        Assert.Contains("; quitting", output);
        Assert.DoesNotContain("no verdict within", output);
    }

    [Fact]
    public void AnAutoBattleWhoseGameServerCannotBeReachedEndsAtItsLimit()
    {
        string scripts = BrokenScripts(null, null);
        string content = SampleContent.Build(folder, scripts);
        // Nothing listens on the game server's port: the session reconnects for as long as the game runs.
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());

        var (exitCode, output) = HeadlessGameTests.Run("--headless", "--game", game, "--content", content,
            "--data", Path.Combine(folder, "data"), "--auto-battle", "1", "--frames", "100000000");

        Assert.True(exitCode >= 0, "the auto-battle did not end:\n" + output);
        Assert.Contains("Auto-battle: no verdict within 3 s; quitting", output);
    }

    // The sample's scripts with `function` raising on its first line (when named), and the waits short enough for a test.
    private string BrokenScripts(string? file, string? function)
    {
        string scripts = SampleContent.CopyScripts(Path.Combine(folder, "lua"));
        if (file != null && function != null)
        {
            string path = Path.Combine(scripts, file);
            string text = File.ReadAllText(path);
            Assert.Contains(function + "\n", text);
            File.WriteAllText(path, text.Replace(function + "\n", function + "\n  error(\"injected failure\")\n"));
        }
        string flow = Path.Combine(scripts, "Battle", "Flow.lua");
        string flowText = File.ReadAllText(flow);
        // The auto-battle's own limit is cut only where nothing else is to end it.
        string[] waits = file == null ? ["ReplyTimeout = 10,", "LoadTimeout = 30,", "AutoBattleLimit = 600,"] : ["ReplyTimeout = 10,", "LoadTimeout = 30,"];
        foreach (string wait in waits)
        {
            Assert.Contains(wait, flowText);
            flowText = flowText.Replace(wait, wait[..(wait.IndexOf('=') + 2)] + "3,");
        }
        File.WriteAllText(flow, flowText);
        return scripts;
    }

    // A hero waiting for the player's choice is handed to auto, as a player who wants the battle over would.
    private static bool AutoOn(HeadlessPlay play)
    {
        if (Shown(Battle + "/#obj_actions") != null && Widget<Toggle>(Battle + "/TopBar/#toggle_auto") is { isOn: false } && WayBack() == null)
            play.Click(Battle + "/TopBar/#toggle_auto");
        return true;
    }

    private static bool Failed(HeadlessPlay play) => play.Log.Errors.Any(e => e.Contains("injected failure", StringComparison.Ordinal));

    private static string? WayBack() => WaysBack.FirstOrDefault(path => Shown(path) != null);

    // A result panel says what the server found, or why it cannot, before the player leaves it.
    private static bool VerdictSettled() => Shown("/UICanvas/ResultPanel") == null || !TextOf("/UICanvas/ResultPanel/Box/#txt_check").StartsWith("正在", StringComparison.Ordinal);

    private static bool StartEnabled() => Widget<Button>(StartButton) is { interactable: true };

    private static string Because(HeadlessPlay play, string what) =>
        what + $" (auto {Widget<Toggle>(Battle + "/TopBar/#toggle_auto")?.isOn}, driver auto {ZanBattle.BattleDriver.IsAuto()}, turn {Shown(Battle + "/#obj_actions") != null})" + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(40).Select(l => l.Text));
}
