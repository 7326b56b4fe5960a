/*
 * Drives one headless game against its in-process local server through a battle, a server stop and
 * a restart, and compares what the main panel shows before and after. The path constants locate
 * the widgets that are polled and clicked, and the log collected over the whole run tells whether
 * the account was made once or twice. Each step waits on a screen condition through RunUntil, so a
 * failure names the step that stalled and quotes the last log lines.
 */
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The local game server stopped and started again inside the game's process, as after an outage, with its players
/// kept inside the client's data folder (which the first start empties): it finds the account it kept, with the gold
/// and the level it won, rather than making it anew.
/// </summary>
public sealed class LocalServerRestartTests : IDisposable
{
    private const string MainPanel = "/UICanvas/MainPanel";
    private const string Status = MainPanel + "/#txt_status";
    private const string Gold = MainPanel + "/Header/#txt_gold";
    private const string AriaLevel = MainPanel + "/#tran_heroes/Hero1001/Level";
    private const string StartButton = MainPanel + "/#btn_start";
    private const string Battle = "/UICanvas/BattlePanel";
    private const string Result = "/UICanvas/ResultPanel/Box";
    /// <summary>
    /// Log text counted at the end of the test; a second occurrence would mean the restarted server
    /// had made the account anew.
    /// </summary>
    private const string Made = "Account \"hero\" made";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-local-restart-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_account_its_gold_and_levels_outlast_a_restart_of_the_local_server_in_the_same_process()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), battleSeed: 42);
        Assert.True(play.RunUntil(() => TextOf(Gold).Contains("200") && StartEnabled()), Because(play, "the game did not log in"));

        play.Click(StartButton);
        Assert.True(play.RunUntil(() => Shown(Battle + "/TopBar/#toggle_auto") != null), Because(play, "the battle never opened"));
        play.Click(Battle + "/TopBar/#toggle_auto");
        Assert.True(play.RunUntil(() => TextOf(Result + "/#txt_check").Contains("Confirmed"), 120), Because(play, "the verdict never showed"));
        play.Click(Result + "/#btn_back");
        // 200 at the start plus 100 won gives 300. This value differs from a new player's 200, so
        // a profile made afresh could not pass the checks after the restart.
        Assert.True(play.RunUntil(() => TextOf(Gold).Contains("300") && StartEnabled()), Because(play, "the gold won did not show"));
        Assert.StartsWith("Lv 2", TextOf(AriaLevel));

        play.StopServer();
        play.RestartServer();
        Assert.True(play.RunUntil(() => TextOf(Status).Contains("Reconnected"), 60), Because(play, "the client did not log in again"));
        Assert.True(play.RunUntil(StartEnabled, 10), Because(play, "the start button did not come back on"));
        // The log spans both server runs, so exactly one match means the account was made at the
        // first start and found at the second.
        Assert.Single(play.Log.Lines, l => l.Text.Contains(Made, StringComparison.Ordinal));
        Assert.Contains("300", TextOf(Gold));
        Assert.StartsWith("Lv 2", TextOf(AriaLevel));
    }

    /// <summary>
    /// The pattern is false for a null widget as well as a disabled one, so this can be polled
    /// before the panel exists.
    /// </summary>
    private static bool StartEnabled() => Widget<Zanvoria.Engine.UI.Button>(StartButton) is { interactable: true };

    private static string Because(HeadlessPlay play, string what) =>
        what + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(40).Select(l => l.Text));
}
