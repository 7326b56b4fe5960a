using System.Globalization;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The sample game in a real window under Xvfb, driven as a player drives it: a click into the account field, a
/// new name typed on the keyboard and Return pressed log in again under that name.
/// </summary>
public sealed class WindowLoginTests : IDisposable
{
    private readonly int ResPort = LoopbackPorts.FreeTcp();
    private readonly int ServerPort = LoopbackPorts.FreeUdp();
    private const string Account = "typist7";

    // The account field's middle on the 1280x720 window: canvas point (-320, 176) from the centre, y up.
    private const int FieldX = 640 - 320;
    private const int FieldY = 360 - 176;

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-window-login-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XvfbFact]
    public void TypingANameAndPressingReturnLogsInUnderThatName()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, ResPort, ServerPort);
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(20));
        using var run = WindowGameRun.Start(display, WindowApp.Game,
            "--game", game, "--content", content, "--data", Path.Combine(folder, "data"), "--server", Path.Combine(folder, "no-server"));

        // The game logs in under its default name by itself; the field then holds that name.
        Assert.True(run.WaitFor("LoginReply 0", Wait), "the game did not log in by itself:\n" + run.Output);
        string window = XDoTool(display, "search", "--sync", "--onlyvisible", "--name", "^Zanvoria$").Split('\n')[0].Trim();
        XDoTool(display, "windowfocus", "--sync", window);
        XDoTool(display, "mousemove", "--window", window, FieldX.ToString(CultureInfo.InvariantCulture),
            FieldY.ToString(CultureInfo.InvariantCulture), "click", "1");
        XDoTool(display, "key", "--delay", "120", "ctrl+a");
        XDoTool(display, "type", "--delay", "120", Account);
        XDoTool(display, "key", "Return");

        Assert.True(run.WaitFor($"LoginReply 0 Welcome, {Account}!", Wait), "typing a name and Return did not log in:\n" + run.Output);
        Assert.Contains("Logging in as " + Account, run.Output);
        Assert.DoesNotContain(".lua:", run.Output);
    }

    private static string XDoTool(VirtualDisplay display, params string[] arguments) => TestTool.Run(display, "xdotool", arguments);
}
