/*
 * Overwrites the packaged battle screens with a few junk bytes, runs the executable with an
 * automatic battle, and judges the run by its exit code and output alone.
 */
namespace Zanvoria.Desktop.Tests.Play;

/// <summary>The executable, headless, whose packaged battle screens are damaged.</summary>
public sealed class MissingBattleArtTests : IDisposable
{
    private readonly int ResPort = LoopbackPorts.FreeTcp();
    private readonly int ServerPort = LoopbackPorts.FreeUdp();

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-missing-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ABattlePanelThatCannotLoadIsSaidOnScreenAndTheBattleIsLeft()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, ResPort, ServerPort);
        string bundle = Path.Combine(content, "res", "ui", "battle.zv");
        Assert.True(File.Exists(bundle), "the battle screens' bundle is not where the test expects it");
        // Overwritten rather than deleted, so the bundle is still present but its content cannot
        // be read.
        File.WriteAllBytes(bundle, "damaged"u8.ToArray());

        // The frame limit is huge so that the failed auto-battle, not the limit, ends the run.
        var (exitCode, output) = HeadlessGameTests.Run("--headless", "--local", "--game", game, "--content", content,
            "--data", Path.Combine(folder, "data"), "--server", Path.Combine(folder, "no-server"), "--auto-battle", "1",
            "--frames", "100000000");

        Assert.True(exitCode == (int)ZanBattle.AutoBattleOutcome.NoVerdict, output);
        Assert.Contains("OnLoadLevel Battle", output);
        Assert.Contains("The battle panel cannot be shown: the asset UI/Battle/BattlePanel did not load", output);
        Assert.Contains("Auto-battle failed; quitting", output);
        // The trailing space keeps turns 10 to 19 from matching; no first turn may begin without a
        // panel.
        Assert.DoesNotContain("Battle turn 1 ", output);
        Assert.DoesNotContain(".lua:", output);
    }
}
