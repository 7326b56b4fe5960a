using System.Diagnostics;
using System.Text;

namespace Zanvoria.Desktop.Tests.Update;

/// <summary>
/// The real executable, headless, with its output read line by line as it comes, so a test can wait for a line
/// and stop the process there: cleanly, or with SIGKILL as a crash or a pulled battery would.
/// </summary>
internal sealed class ClientProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly object gate = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    private ClientProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static ClientProcess Start(params string[] arguments)
    {
        var start = DotnetStart.For(Path.Combine(AppContext.BaseDirectory, "zanvoria.dll"), new[] { "--headless" }.Concat(arguments));
        return new ClientProcess(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start."));
    }

    public string Output
    {
        get
        {
            lock (gate)
            {
                return string.Join('\n', lines);
            }
        }
    }

    /// <summary>Waits until the <paramref name="count"/>-th line matching <paramref name="match"/> has come; false when the process ended first or the time ran out.</summary>
    public bool WaitFor(Func<string, bool> match, int count = 1, double seconds = 60)
    {
        lock (gate)
        {
            while (true)
            {
                if (lines.Count(match) >= count)
                {
                    return true;
                }
                if (process.HasExited || clock.Elapsed.TotalSeconds > seconds)
                {
                    return false;
                }
                Monitor.Wait(gate, 50);
            }
        }
    }

    /// <summary>Ends the process at once, as a crash would: no frame, no exit code of its own.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit();
    }

    /// <summary>Asks the process to stop as a service manager would (SIGTERM): it ends after the frame it is in.</summary>
    public void Stop()
    {
        if (!process.HasExited)
        {
            using Process kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
            kill.WaitForExit();
        }
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            Kill();
        }
        process.WaitForExit();
    }

    /// <summary>Waits for the process to end by itself; its exit code, or null when it did not end in time.</summary>
    public int? WaitForExit(double seconds = 90)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            return null;
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    private void Add(string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (gate)
        {
            lines.Add(line);
            Monitor.PulseAll(gate);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
