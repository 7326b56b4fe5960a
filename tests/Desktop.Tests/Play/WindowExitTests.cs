namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The whole game in a window, in players' mode with its local servers, closed by its frame limit once the main panel
/// is up: by then shaders, fonts and textures live on the graphics context, and the process must still end with 0.
/// </summary>
public sealed class WindowExitTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zanvoria-window-exit-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XvfbFact]
    public void AWindowedRunClosedByItsFrameLimitAfterLoggingInExitsWithZero()
    {
        string content = SampleContent.Build(_folder);
        string game = SampleContent.GameFolder(_folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));

        var (exitCode, output) = WindowSmokeTests.Run(WindowApp.Game, display, ["--frames", "900", "--game", game, "--content", content,
            "--data", Path.Combine(_folder, "data"), "--server", Path.Combine(_folder, "no-server")]);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.Contains("Init Shader OK!!!", output);
        Assert.Contains("LoginReply 0", output);
    }
}
