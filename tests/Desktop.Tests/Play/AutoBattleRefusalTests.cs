namespace Zanvoria.Desktop.Tests.Play;

/// <summary>The executable, headless, asked to fight a dungeon the game server does not offer.</summary>
public sealed class AutoBattleRefusalTests : IDisposable
{
    private readonly int ResPort = LoopbackPorts.FreeTcp();
    private readonly int ServerPort = LoopbackPorts.FreeUdp();

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-refusal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ARefusedStartIsShownTheBattleLevelNeverLoadsAndTheAutoBattleEnds()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, ResPort, ServerPort);

        // A frame limit far beyond what the run needs: the game must end by itself.
        var (exitCode, output) = HeadlessGameTests.Run("--headless", "--local", "--game", game, "--content", content,
            "--data", Path.Combine(folder, "data"), "--server", Path.Combine(folder, "no-server"), "--auto-battle", "99",
            "--frames", "100000000");

        Assert.True(exitCode == (int)ZanBattle.AutoBattleOutcome.DungeonRefused, output);
        Assert.Contains("The battle cannot start: This dungeon cannot be fought: dungeon 99", output);
        Assert.Contains("Auto-battle refused; quitting", output);
        Assert.DoesNotContain("OnLoadLevel Battle", output);
        Assert.DoesNotContain(".lua:", output);
    }
}
