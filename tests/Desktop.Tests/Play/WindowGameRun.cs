using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// The game executable in a window on a virtual display, kept running while a test watches its output, clicks into
/// the window and takes pictures of it (read from the virtual display's screen); stopped with SIGTERM as a user's stop.
/// Started headless, it has no window: only its output is watched.
/// </summary>
internal sealed class WindowGameRun : IDisposable
{
    private readonly Process process;
    private readonly VirtualDisplay? display;
    /// <summary>
    /// Written by the process's reader callbacks on other threads while the test reads it, so each
    /// access takes the lock on it.
    /// </summary>
    private readonly StringBuilder output = new();

    private WindowGameRun(Process process, VirtualDisplay? display)
    {
        this.process = process;
        this.display = display;
    }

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

    public static WindowGameRun Start(VirtualDisplay display, params string[] arguments) => Start(display, WindowApp.GameAlone, arguments);

    /// <summary>The game alone with --headless: no window, no display.</summary>
    public static WindowGameRun StartHeadless(params string[] arguments) =>
        Begin(DotnetStart.For(WindowApp.GameAlone.AssemblyPath, WindowApp.GameAlone.ExtraArguments.Concat(["--headless"]).Concat(arguments)), null);

    public static WindowGameRun Start(VirtualDisplay display, WindowApp app, params string[] arguments)
    {
        var start = DotnetStart.For(app.AssemblyPath, app.ExtraArguments.Concat(arguments));
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Begin(start, display);
    }

    private static WindowGameRun Begin(ProcessStartInfo start, VirtualDisplay? display)
    {
        var run = new WindowGameRun(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start."), display);
        run.process.OutputDataReceived += (_, e) => run.Append(e.Data);
        run.process.ErrorDataReceived += (_, e) => run.Append(e.Data);
        run.process.BeginOutputReadLine();
        run.process.BeginErrorReadLine();
        return run;
    }

    /// <summary>True once <paramref name="count"/> printed lines hold <paramref name="text"/>; false after the time-out or when the game ended.</summary>
    public bool WaitFor(string text, TimeSpan timeout, int count = 1) =>
        WaitUntil(output => output.Split('\n').Count(line => line.Contains(text, StringComparison.Ordinal)) >= count, timeout);

    /// <summary>True once the output printed so far satisfies <paramref name="holds"/>; false after the time-out or when the game ended.</summary>
    public bool WaitUntil(Func<string, bool> holds, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (holds(Output))
            {
                return true;
            }
            if (process.HasExited)
            {
                return holds(Output);
            }
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Pictures of the window, taken again until one satisfies <paramref name="holds"/> or the time-out passes
    /// (the frame a line of output announces may take a few frames to reach the screen); the last one taken.
    /// </summary>
    public Screenshot PictureWhen(string png, Func<Screenshot, bool> holds, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Screenshot picture = Picture(png);
            if (holds(picture) || clock.Elapsed >= timeout || process.HasExited)
            {
                return picture;
            }
            Thread.Sleep(200);
        }
    }

    /// <summary>A picture of the game's window as it is on the display now.</summary>
    public Screenshot Picture(string png)
    {
        var geometry = TestTool.Run(Display, "xdotool", "getwindowgeometry", "--shell", Window())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('='))
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        var (width, height, rgba) = Display.Capture(geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
        return Screenshot.FromRgba(width, height, rgba, png);
    }

    /// <summary>Clicks at a point of the window (pixels from its top-left corner).</summary>
    public void Click(int x, int y)
    {
        string window = Window();
        TestTool.Run(Display, "xdotool", "windowfocus", "--sync", window);
        TestTool.Run(Display, "xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // Process.Kill would send SIGKILL on Linux, which a program cannot handle; SIGTERM
            // gives the game up to ten seconds to close by itself before it is killed with its
            // children.
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                term?.WaitForExit();
            }
            if (!process.WaitForExit(10_000))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        process.Dispose();
    }

    private VirtualDisplay Display => display ?? throw new InvalidOperationException("A headless game has no window to look at or click into.");

    private string Window() => TestTool.Run(Display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Zanvoria$").Split('\n')[0].Trim();

    private void Append(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line == null)
        {
            return;
        }
        lock (output)
        {
            output.Append(line).Append('\n');
        }
    }
}
