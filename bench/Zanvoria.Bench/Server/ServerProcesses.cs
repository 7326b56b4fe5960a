using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace Zanvoria.Bench.Server;

/// <summary>Game server executables started for a benchmark run, each with the endpoint it said it listens on.</summary>
internal sealed partial class ServerProcesses : IDisposable
{
    private readonly List<Process> processes = new();

    public List<IPEndPoint> Gateways { get; } = new();

    public static ServerProcesses Start(int count, string dll, Func<int, string[]> arguments)
    {
        var servers = new ServerProcesses();
        for (int i = 0; i < count; i++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
            start.ArgumentList.Add(dll);
            foreach (string a in arguments(i))
            {
                start.ArgumentList.Add(a);
            }
            var process = Process.Start(start)!;
            servers.processes.Add(process);
            var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null && Listening().Match(e.Data) is { Success: true } m)
                {
                    listening.TrySetResult(int.Parse(m.Groups[1].Value));
                }
                else if (e.Data != null && e.Data.Contains("] error:", StringComparison.Ordinal))
                {
                    // What went wrong in a server is worth seeing beside a figure it may explain.
                    Console.Error.WriteLine("server: " + e.Data);
                }
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    Console.Error.WriteLine("server: " + e.Data);
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!listening.Task.Wait(TimeSpan.FromSeconds(90)))
            {
                servers.Dispose();
                throw new TimeoutException($"{dll} did not start listening");
            }
            servers.Gateways.Add(new IPEndPoint(IPAddress.Loopback, listening.Task.GetAwaiter().GetResult()));
        }
        return servers;
    }

    /// <summary>Resident memory of each process, in MiB.</summary>
    public IEnumerable<double> ResidentMiB()
    {
        foreach (Process p in processes)
        {
            p.Refresh();
            yield return p.WorkingSet64 / 1048576.0;
        }
    }

    /// <summary>Processor time the processes have used so far, summed.</summary>
    public TimeSpan ProcessorTime()
    {
        var sum = TimeSpan.Zero;
        foreach (Process p in processes)
        {
            p.Refresh();
            sum += p.TotalProcessorTime;
        }
        return sum;
    }

    // Each process is asked to stop (SIGTERM) and given time to drain, so a silo leaves its cluster cleanly and the
    // next round's silos do not first have to find it dead; one that does not stop in time is killed.
    public void Dispose()
    {
        foreach (Process p in processes.Where(p => !p.HasExited))
        {
            using var term = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)]);
            term.WaitForExit();
        }
        foreach (Process p in processes)
        {
            if (!p.WaitForExit(15_000))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(10_000);
            }
            p.Dispose();
        }
    }

    [GeneratedRegex(@"Listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();
}
