using System.Diagnostics;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: start-up of built games side by side, from the process's start to the log line that says
/// the player is logged in on the main panel, headless with their local servers. Takes output folders of
/// scripts/build-game.sh: the landed build first, then one or more measured ones. Each gets a data folder of its
/// own, made by a first start that is not counted (it unpacks the packaged content), and serves a copy of its
/// published folder (the local game server keeps its players beside it); then each round starts every build once,
/// in turn, and every measured build is compared with the landed one of its round.
/// </summary>
internal static class StartupCheck
{
    private const int Rounds = 9;
    private const string LoggedIn = "登录成功 Logged in";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static int Run(string landed, string[] measured)
    {
        string[] builds = [landed, .. measured];
        var data = builds.Select(b => Directory.CreateTempSubdirectory("zv-bench-startup-").FullName).ToArray();
        var servers = builds.Select(b => ServerCopy.Of(Path.Combine(b, "server"))).ToArray();
        try
        {
            for (int i = 0; i < builds.Length; i++)
            {
                Start(builds[i], servers[i], data[i]);
            }
            var times = builds.Select(_ => new List<double>()).ToArray();
            var ratios = builds.Select(_ => new List<double>()).ToArray();
            Console.WriteLine("start-up to the logged-in main panel, the builds alternated (ms; measured / landed)");
            for (int i = 0; i < builds.Length; i++)
            {
                Console.WriteLine($"  [{i}] {(i == 0 ? "landed" : "measured")}: {builds[i]}");
            }
            for (int round = 0; round < Rounds; round++)
            {
                var line = new System.Text.StringBuilder("  ");
                for (int i = 0; i < builds.Length; i++)
                {
                    double ms = Start(builds[i], servers[i], data[i]);
                    times[i].Add(ms);
                    line.Append($"[{i}] {ms,6:F0}   ");
                }
                for (int i = 1; i < builds.Length; i++)
                {
                    ratios[i].Add(times[i][round] / times[0][round]);
                    line.Append($"[{i}]/[0] {ratios[i][round]:F2}   ");
                }
                Console.WriteLine(line.ToString().TrimEnd());
            }
            for (int i = 0; i < builds.Length; i++)
            {
                Console.WriteLine($"  [{i}] min {Min(times[i]):F0} ms, median {RoundFigures.Median(times[i]):F0} ms"
                    + (i == 0 ? "" : $"; / landed: min {Min(ratios[i]):F2}, median {RoundFigures.Median(ratios[i]):F2}"));
            }
            return 0;
        }
        finally
        {
            foreach (string folder in data)
            {
                Directory.Delete(folder, true);
            }
            foreach (string server in servers)
            {
                Directory.Delete(Path.GetDirectoryName(server)!, true);
            }
        }
    }

    private static double Min(List<double> values) => values.Min();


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
