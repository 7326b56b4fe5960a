using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zanvoria.TestSupport;

/// <summary>
/// A started program whose output (both streams) is kept as it arrives, so a test can wait for the line it needs and
/// show everything the program said when an assertion fails. Disposing kills it if it still runs.
/// </summary>
public sealed class WatchedProcess : IDisposable
{
    private readonly StringBuilder output = new();
    private readonly ManualResetEventSlim seen = new();
    private readonly Func<string, bool> awaited;

    private WatchedProcess(Process process, Func<string, bool> awaited)
    {
        Process = process;
        this.awaited = awaited;
    }

    public Process Process { get; }

    /// <summary>Everything the program wrote so far.</summary>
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

    /// <summary>Starts <paramref name="start"/> (both streams redirected) and watches for a line that <paramref name="awaited"/> accepts.</summary>
    public static WatchedProcess Start(ProcessStartInfo start, Func<string, bool> awaited)
    {
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        var watched = new WatchedProcess(process, awaited);
        process.OutputDataReceived += (_, e) => watched.Keep(e.Data, watch: true);
        process.ErrorDataReceived += (_, e) => watched.Keep(e.Data, watch: false);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return watched;
    }

    /// <summary>True once the awaited line has come on standard output, false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitForLine(TimeSpan timeout) => seen.Wait(timeout);

    /// <summary>Sends the signal (a name like "TERM") with kill(1), as a service manager or a terminal would.</summary>
    public void Signal(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, Process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill?.WaitForExit();
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
        }
        // Waiting without a limit also waits for the output handlers, so none runs after the event is gone.
        Process.WaitForExit();
        Process.Dispose();
        seen.Dispose();
    }

    private void Keep(string? line, bool watch)
    {
        lock (output)
        {
            output.AppendLine(line);
        }
        if (watch && line != null && awaited(line))
        {
            seen.Set();
        }
    }
}
