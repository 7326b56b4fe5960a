using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The sample game in a real window under Xvfb, driven as a player drives it: a click into the account field, a
/// new name typed on the keyboard and Return pressed log in again under that name.
/// </summary>
public sealed class WindowLoginTests : IDisposable
{
    private const int ResPort = 21720;
    private const int ServerPort = 21721;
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
        using var run = GameRun.Start(display,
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

    /// <summary>The game in a window on the display, its output gathered line by line as it runs.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder output = new();

        private GameRun(Process process) => this.process = process;

        public string Output
        {
            get
            {
                lock (output)
                {
                    return output.ToString();
                }
            }
        }

        public static GameRun Start(VirtualDisplay display, params string[] arguments)
        {
            var start = DotnetStart.For(WindowApp.Game.AssemblyPath, WindowApp.Game.ExtraArguments.Concat(arguments));
            start.Environment["DISPLAY"] = display.Name;
            start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            var run = new GameRun(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start."));
            run.process.OutputDataReceived += (_, e) => run.Append(e.Data);
            run.process.ErrorDataReceived += (_, e) => run.Append(e.Data);
            run.process.BeginOutputReadLine();
            run.process.BeginErrorReadLine();
            return run;
        }

        /// <summary>True once a line holding <paramref name="text"/> was printed; false after the time-out or when the game ended.</summary>
        public bool WaitFor(string text, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout)
            {
                if (Output.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
                if (process.HasExited)
                {
                    process.WaitForExit();
                    return Output.Contains(text, StringComparison.Ordinal);
                }
                Thread.Sleep(50);
            }
            return false;
        }

        private void Append(string? line)
        {
            if (line == null)
            {
                return;
            }
            lock (output)
            {
                output.AppendLine(line);
            }
        }

        // Stopped as a service manager stops it, so its local servers close; killed when it does not stop.
        public void Dispose()
        {
            if (!process.HasExited)
            {
                using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
                {
                    kill?.WaitForExit();
                }
                if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
                {
                    process.Kill(entireProcessTree: true);
                }
            }
            process.WaitForExit();
            process.Dispose();
        }
    }
}
