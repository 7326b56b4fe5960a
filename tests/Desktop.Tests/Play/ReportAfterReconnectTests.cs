using Zanvoria.Engine.UI;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// A battle whose game server goes away before the report arrives: the result says the report goes again, the client
/// reconnects by itself when the server is back, and the report sent again gets the verdict, credited once.
/// </summary>
public sealed class ReportAfterReconnectTests : IDisposable
{
    private const string MainPanel = "/UICanvas/MainPanel";
    private const string Battle = "/UICanvas/BattlePanel";
    private const string Verdict = "/UICanvas/ResultPanel/Box/#txt_check";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-report-again-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Because(HeadlessPlay play, string what) =>
        what + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(40).Select(l => l.Text));

    [Fact]
    public void An_unanswered_report_goes_again_after_reconnecting_and_gets_its_verdict()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        // The server keeps its players and battles outside the client's data folder, so a restart finds them.
        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), battleSeed: 42, serverFolder: Path.Combine(folder, "no-server"));
        Assert.True(play.RunUntil(() => Widget<Button>(MainPanel + "/#btn_start") is { interactable: true }), Because(play, "the start button never came on"));

        play.Click(MainPanel + "/#btn_start");
        Assert.True(play.RunUntil(() => Shown(Battle + "/TopBar/#toggle_auto") != null), Because(play, "the battle never opened"));
        play.Click(Battle + "/TopBar/#toggle_auto");
        play.StopServer();

        Assert.True(play.RunUntil(() => TextOf(Verdict).Contains("goes again"), 90), Because(play, "the unanswered report was not shown"));
        play.RestartServer();
        Assert.True(play.RunUntil(() => TextOf(Verdict).Contains("Confirmed"), 60), Because(play, "the report sent again got no verdict"));
        Assert.True(play.Log.Contains("Logged in again: the unanswered battle report goes again"));
        Assert.Single(play.Log.Lines, l => l.Text.StartsWith("Battle report accepted", StringComparison.Ordinal));
    }
}
