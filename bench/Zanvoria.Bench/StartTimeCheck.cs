using System.Diagnostics;
using System.Globalization;

namespace Zanvoria.Bench;

/// <summary>
/// Time from starting a game's executable to its logged-in main panel, headless with its local servers, for
/// several builds side by side: the first start (a fresh data folder, so the packaged resources are extracted)
/// and the median of later starts on the same data folder. The first build named is the baseline of the ratios.
/// </summary>
internal static class StartTimeCheck
{
    private const string LoggedIn = "登录成功 Logged in";
    private const int LaterStarts = 7;

    /// <summary>Arguments: NAME=EXECUTABLE=SERVER_DIR for each build.</summary>
    public static int Run(IReadOnlyList<string> builds)
    {
        var rows = new List<(string Name, double First, double Later)>();
        foreach (string build in builds)
        {
            string[] parts = build.Split('=', 3);
            if (parts.Length != 3 || !File.Exists(parts[1]) || !Directory.Exists(parts[2]))
            {
                Console.Error.WriteLine($"--start-time wants NAME=EXECUTABLE=SERVER_DIR with both present, not \"{build}\"");
                return 2;
            }
            string data = Directory.CreateTempSubdirectory("zanvoria-start-time-").FullName;
            try
            {
                double first = Start(parts[1], parts[2], data);
                var later = Enumerable.Range(0, LaterStarts).Select(_ => Start(parts[1], parts[2], data)).Order().ToArray();
                rows.Add((parts[0], first, later[later.Length / 2]));
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"{parts[0]}: {e.Message}");
                return 1;
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Console.WriteLine($"{"build",-24} {"first start",12} {"ratio",6} {"later (median of " + LaterStarts + ")",22} {"ratio",6}");
        foreach (var (name, first, later) in rows)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-24} {first,10:F0} ms {first / rows[0].First,6:F2} {later,20:F0} ms {later / rows[0].Later,6:F2}"));
        }
        return 0;
    }

    private static double Start(string executable, string server, string data)
    {
        var start = new ProcessStartInfo(executable, ["--headless", "--local", "--server", server, "--data", data])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException(executable + " did not start");
        // A game that never logs in is ended, which ends its output too.
        using var limit = new Timer(_ => process.Kill(entireProcessTree: true), null, TimeSpan.FromMinutes(2), Timeout.InfiniteTimeSpan);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? reached = null;
        var last = new Queue<string>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            last.Enqueue(line);
            if (last.Count > 15)
            {
                last.Dequeue();
            }
            if (line.Contains(LoggedIn, StringComparison.Ordinal))
            {
                reached = clock.Elapsed.TotalMilliseconds;
                break;
            }
        }
        limit.Change(Timeout.Infinite, Timeout.Infinite);
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return reached ?? throw new InvalidOperationException($"{executable} did not log in within two minutes; its last lines:\n{string.Join('\n', last)}");
    }
}
