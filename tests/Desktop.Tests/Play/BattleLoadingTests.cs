/*
 * Plays the sample game into its first battle, then judges the loading by log order: lines naming
 * a character prefab must stand before the line announcing the battle. Content, game folder and
 * player data share one temporary folder per test.
 */
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>The sample game's battle loading step, headless: what it has in place before the battle starts.</summary>
public sealed class BattleLoadingTests : IDisposable
{
    private readonly int ResPort = LoopbackPorts.FreeTcp();
    private readonly int ServerPort = LoopbackPorts.FreeUdp();

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-loading-").FullName;

    /// <summary>
    /// Runs after the test method has returned, so its `using` has already disposed the play when
    /// the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheUnitsArtIsOpenedWhileTheBattleLoadsNotOnItsFirstFrames()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, ResPort, ServerPort);
        using var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "data"), battleSeed: 42);
        Assert.True(play.RunUntil(() => Widget<Zanvoria.Engine.UI.Button>("/UICanvas/MainPanel/#btn_start")?.interactable == true),
            Because(play, "the start button never came on"));

        play.Click("/UICanvas/MainPanel/#btn_start");
        // The space and quote after the 1 keep a dungeon 10 from matching.
        Assert.True(play.RunUntil(() => play.Log.Contains("Battle: dungeon 1 \"")), Because(play, "the battle never started"));
        // Long enough for every unit to spawn and show.
        play.Frames(300);

        List<string> lines = play.Log.Lines.Select(l => l.Text).ToList();
        int started = lines.FindIndex(t => t.StartsWith("Battle: dungeon 1 \"", StringComparison.Ordinal));
        List<int> opened = Enumerable.Range(0, lines.Count)
            .Where(i => lines[i].Contains("prefabs/character/", StringComparison.OrdinalIgnoreCase)).ToList();
        // FindIndex gives -1 for no match, which would make every opening look late.
        Assert.True(started >= 0, Because(play, "the battle's start was not logged"));
        // Assert.All passes on an empty list, so an absence of openings must fail here.
        Assert.True(opened.Count > 0, Because(play, "no unit's art bundle was opened"));
        Assert.All(opened, i => Assert.True(i < started, Because(play, $"\"{lines[i]}\" was opened after the battle started")));
        Assert.False(play.Log.Contains("The battle's units load as they spawn"), Because(play, "the preload gave up"));
    }

    private static string Because(HeadlessPlay play, string what) =>
        what + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(30).Select(l => l.Text));
}
