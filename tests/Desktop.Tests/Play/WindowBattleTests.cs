namespace Zanvoria.Desktop.Tests.Play;

/// <summary>The sample game in a real window under Xvfb, caught in the middle of a battle.</summary>
public sealed class WindowBattleTests : IDisposable
{
    private readonly int ResPort = LoopbackPorts.FreeTcp();
    private readonly int ServerPort = LoopbackPorts.FreeUdp();

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-window-battle-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XvfbFact]
    public void AScreenshotMidBattleShowsTheUnitsTheirDisplaysAndTheTurnOrder()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, ResPort, ServerPort);
        string shot = Path.Combine(folder, "battle.png");
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));

        // The battle plays itself (auto) from the same seed each run; by frame 900 it is some turns in and not over.
        var (exitCode, output) = WindowSmokeTests.Run(WindowApp.Game, display,
        [
            "--game", game, "--content", content, "--data", Path.Combine(folder, "data"), "--server", Path.Combine(folder, "no-server"),
            "--auto-battle", "1", "--battle-seed", "42", "--frames", "900", "--screenshot", shot,
        ]);

        // The frames run out before the verdict: the auto-battle's exit code for no verdict.
        Assert.True(exitCode == (int)ZanBattle.AutoBattleOutcome.NoVerdict, $"the game exited with {exitCode}:\n{output}");
        Assert.Contains("2 heroes against 3 enemies", output);
        Assert.Contains("Battle turn 1 ", output);
        Assert.DoesNotContain("Battle over", output);
        var picture = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Enemies' health bars are pure red and heroes' names the HUD's yellow (thin, antialiased glyphs); the backdrop has neither.
        Assert.True(picture.Count(255, 0, 0, tolerance: 2) > 300, "no enemy health bar on screen");
        Assert.True(picture.Count(255, 227, 0, tolerance: 60) > 20, "no hero name on screen");
        // The turn order is a line of text in the middle of the top bar: antialiased glyphs bring many shades.
        Assert.True(picture.DistinctColours(340, 8, 600, 48) > 12, "no turn order in the top bar");
        // The backdrop: sky above the horizon, grass below it.
        Assert.True(picture.Count(0, 70, 1280, 150, 0x2E, 0x5E, 0xA6, tolerance: 60) > 1000, "no sky");
        Assert.True(picture.Count(0, 480, 1280, 240, 0x6A, 0xA0, 0x4A, tolerance: 50) > 1000, "no ground");
    }
}
