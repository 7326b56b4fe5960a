using System.Diagnostics;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: start-up of two built games side by side, from the process's start to the log line that
/// says the player is logged in on the main panel, headless with their local servers. Takes two output folders
/// of scripts/build-game.sh (the landed build first, the one measured second). Each gets a data folder of its own,
/// made by a first start that is not counted (it unpacks the packaged content), and serves a copy of its published
/// folder (the local game server keeps its players beside it); then starts alternate.
/// </summary>
internal static class StartupCheck
{
    private const int Rounds = 9;
    private const string LoggedIn = "登录成功 Logged in";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static int Run(string landed, string subject)
    {
        string landedData = Directory.CreateTempSubdirectory("zv-bench-startup-landed-").FullName;
        string subjectData = Directory.CreateTempSubdirectory("zv-bench-startup-subject-").FullName;
        string landedServer = ServerCopy.Of(Path.Combine(landed, "server"));
        string subjectServer = ServerCopy.Of(Path.Combine(subject, "server"));
        try
        {
            Start(landed, landedServer, landedData);
            Start(subject, subjectServer, subjectData);
            var landedTimes = new List<double>();
            var subjectTimes = new List<double>();
            var ratios = new List<double>();
            Console.WriteLine("start-up to the logged-in main panel, landed and measured build alternated");
            for (int round = 0; round < Rounds; round++)
            {
                double a = Start(landed, landedServer, landedData);
                double b = Start(subject, subjectServer, subjectData);
                landedTimes.Add(a);
                subjectTimes.Add(b);
                ratios.Add(b / a);
                Console.WriteLine($"  landed {a,6:F0} ms   measured {b,6:F0} ms   measured / landed {b / a:F2}");
            }
            Console.WriteLine($"  landed:   min {Min(landedTimes):F0} ms, median {Median(landedTimes):F0} ms");
            Console.WriteLine($"  measured: min {Min(subjectTimes):F0} ms, median {Median(subjectTimes):F0} ms");
            Console.WriteLine($"  measured / landed: min {Min(ratios):F2}, median {Median(ratios):F2}");
            return 0;
        }
        finally
        {
            Directory.Delete(landedData, true);
            Directory.Delete(subjectData, true);
            Directory.Delete(Path.GetDirectoryName(landedServer)!, true);
            Directory.Delete(Path.GetDirectoryName(subjectServer)!, true);
        }
    }

    private static double Min(List<double> values) => values.Min();

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>Starts the game of <paramref name="built"/> and gives the milliseconds until it logs the login; then ends it.</summary>
    private static double Start(string built, string server, string data)
    {
        var info = new ProcessStartInfo(Path.Combine(built, "game", "zanvoria"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "--headless", "--local", "--server", server, "--data", data, "--frames", "1000000" })
        {
            info.ArgumentList.Add(arg);
        }
        long start = Stopwatch.GetTimestamp();
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                if (line.Contains(LoggedIn, StringComparison.Ordinal))
                {
                    return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                if (Stopwatch.GetElapsedTime(start) > Limit)
                {
                    break;
                }
            }
            throw new InvalidOperationException($"{built}: the game did not log \"{LoggedIn}\" (see {Path.Combine(data, "log.txt")})");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }
}
