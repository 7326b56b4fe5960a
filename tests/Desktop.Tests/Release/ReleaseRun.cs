using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zanvoria.Desktop.Tests.Release;

/// <summary>One run of an unpacked release in the hidden system, until a line of its output, with its memory map read then.</summary>
internal sealed class ReleaseRun
{
    private ReleaseRun(bool reached, int exitCode, string output, string[] mapped)
    {
        Reached = reached;
        ExitCode = exitCode;
        Output = output;
        Mapped = mapped;
    }

    /// <summary>Whether the awaited line came before the process ended or the time ran out.</summary>
    public bool Reached { get; }

    /// <summary>The exit code after SIGTERM, or -1 when it had to be killed.</summary>
    public int ExitCode { get; }

    public string Output { get; }

    /// <summary>The files the process had mapped when the line came (empty when it did not).</summary>
    public string[] Mapped { get; }

    /// <summary>Starts the release's launcher with the arguments, waits for <paramref name="awaited"/>, reads /proc/PID/maps, then stops it with SIGTERM.</summary>
    public static ReleaseRun Until(string scratch, string release, string awaited, TimeSpan patience, params string[] arguments)
    {
        string home = Directory.CreateDirectory(Path.Combine(scratch, "home")).FullName;
        string dataHome = Path.Combine(scratch, "xdg");
        var start = HiddenSystem.Start(scratch, home, dataHome, Path.Combine(release, "zanvoria"), arguments);
        var output = new StringBuilder();
        using var seen = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        void Take(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null)
            {
                return;
            }
            lock (output)
            {
                output.AppendLine(e.Data);
            }
            if (e.Data.Contains(awaited, StringComparison.Ordinal))
            {
                seen.Set();
            }
        }
        process.OutputDataReceived += Take;
        process.ErrorDataReceived += Take;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var clock = Stopwatch.StartNew();
        while (!seen.Wait(TimeSpan.FromMilliseconds(100)) && !process.HasExited && clock.Elapsed < patience)
        {
        }
        bool reached = seen.IsSet && !process.HasExited;
        string[] mapped = [];
        if (reached)
        {
            mapped = File.ReadLines($"/proc/{process.Id}/maps")
                .Select(line => line.IndexOf('/') is var at and >= 0 ? line[at..] : "")
                .Where(path => path.Length > 0)
                .Distinct()
                .ToArray();
        }
        int exitCode = Stop(process);
        lock (output)
        {
            return new ReleaseRun(reached, exitCode, output.ToString(), mapped);
        }
    }

    private static int Stop(Process process)
    {
        if (!process.HasExited)
        {
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }
        }
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return -1;
        }
        process.WaitForExit();
        return process.ExitCode;
    }
}
