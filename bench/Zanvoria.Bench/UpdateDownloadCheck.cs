/*
 * Publishes random files into a temporary folder, serves them from a host in this process, and
 * fetches them in three ways per run: through the client's own update, then with curl at four
 * transfers and at its default. Publish builds the server folder, Update drives the client's
 * coroutine in a frame loop and times it, and Curl times an outside process. Run alternates them,
 * turns times into bytes per second and prints medians. Update sets process-wide client settings
 * before it creates the manager, so the updates run one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Pack.Publish;
using Zanvoria.ResServer;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: a hot update of 200 MiB in 400 files from the resource server on loopback, with a
/// headless frame loop paced at 60 frames a second, against curl fetching the same files with its default
/// parallelism (fifty at once; and four at once, for comparison) in the same run, alternated. Prints each run's
/// throughput (the whole pass, control files and digest check included, and its download stage alone), the ratio
/// against curl's default with its min and median over the runs, and the largest gap between two frames.
/// </summary>
internal static class UpdateDownloadCheck
{
    private const int Files = 400;
    private const int FileSize = 512 * 1024;
    private const int Runs = 5;
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60.0);

    public static int Run()
    {
        Log.ConsoleOutput = false;
        string root = Directory.CreateTempSubdirectory("zanvoria-bench-update-").FullName;
        try
        {
            // The key pair exists only for this check: the publisher gets the whole key, while the
            // client is given just the public text.
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            string server = Publish(root, key);
            using var host = new ResServerHost(_ => { });
            host.Start(server, 0);
            // The first field of each line in files.txt is the file's path, which gives curl its
            // list of files.
            string[] paths = File.ReadAllLines(Path.Combine(server, "files.txt")).Select(l => l.Split('|')[0]).ToArray();
            // The cast keeps the product in 64 bits. Here it is 209,715,200 bytes, which the
            // summary's shift by 20 prints as 200 MiB.
            long bytes = (long)Files * FileSize;

            var ours = new List<double>();
            var oursDownloads = new List<double>();
            var theirs = new List<double>();
            var theirsWide = new List<double>();
            double worstGap = 0;
            for (int run = 0; run < Runs; run++)
            {
                (TimeSpan took, TimeSpan downloads, double gap) = Update(root, run, host.BaseUrl, SigningKey.PublicKeyText(key));
                worstGap = Math.Max(worstGap, gap);
                ours.Add(bytes / took.TotalSeconds);
                oursDownloads.Add(bytes / downloads.TotalSeconds);
                TimeSpan curl = Curl(root, $"{run}-4", host.BaseUrl, paths, 4);
                theirs.Add(bytes / curl.TotalSeconds);
                TimeSpan wide = Curl(root, $"{run}-default", host.BaseUrl, paths, null);
                theirsWide.Add(bytes / wide.TotalSeconds);
                Console.WriteLine($"run {run + 1}: update {Mb(ours[^1])} MB/s in {took.TotalMilliseconds:F0} ms, its downloads {Mb(oursDownloads[^1])} MB/s in {downloads.TotalMilliseconds:F0} ms (largest frame gap {gap:F1} ms); "
                    + $"curl 4 at once {Mb(theirs[^1])} MB/s in {curl.TotalMilliseconds:F0} ms, default (50 at once) {Mb(theirsWide[^1])} MB/s in {wide.TotalMilliseconds:F0} ms");
            }
            // Each ratio pairs an update with the curl transfer of its own run, so a slow spell of
            // the machine tends to touch both sides. Sorting comes after pairing and puts the
            // minimum first. The other two ratios in the summary divide one median by another
            // instead.
            var ratios = ours.Zip(theirsWide, (a, b) => a / b).Order().ToList();
            Console.WriteLine($"update of {Files} files, {bytes >> 20} MiB: median {Mb(RoundFigures.Median(ours))} MB/s against curl's {Mb(RoundFigures.Median(theirsWide))} MB/s at its default parallelism: "
                + $"update / curl min {ratios[0]:F2}x, median {RoundFigures.Median(ratios):F2}x (goal >= 0.9x); against curl 4 at once {Mb(RoundFigures.Median(theirs))} MB/s = {RoundFigures.Median(ours) / RoundFigures.Median(theirs):F2}x; "
                + $"the download stage alone {Mb(RoundFigures.Median(oursDownloads))} MB/s = {RoundFigures.Median(oursDownloads) / RoundFigures.Median(theirsWide):F2}x of curl's default; "
                + $"largest frame gap {worstGap:F1} ms (goal <= 50 ms)");
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static string Publish(string root, ECDsa key)
    {
        string content = Path.Combine(root, "content");
        var bytes = new byte[FileSize];
        // The seed is fixed, so the published bytes are the same each time the check is run.
        var random = new Random(1);
        for (int i = 0; i < Files; i++)
        {
            random.NextBytes(bytes);
            string path = Path.Combine(content, "res", $"f{i:D3}.zab");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var publisher = new ContentPublisher(key);
        publisher.Stage(content, null, "1.1.0");
        string server = Path.Combine(root, "server");
        publisher.Publish(content, server);
        return server;
    }

    /// <summary>
    /// One update from 1.0.0 (nothing on disk) to 1.1.0: the time from start to the completion callback, the time
    /// of the download stage alone, and the largest frame gap.
    /// </summary>
    private static (TimeSpan Took, TimeSpan Downloads, double Gap) Update(string root, int run, string baseUrl, string publicKey)
    {
        // A folder per run means each update starts with nothing downloaded. The trailing slash is
        // needed because file names are appended to the string directly.
        string data = Path.Combine(root, $"data-{run}") + "/";
        Directory.CreateDirectory(data);
        // The client starts from this older version, and the same file is read after the update to
        // see that it reached 1.1.0.
        File.WriteAllText(data + "version.txt", "1.0.0");
        Util.DataPathOverride = data;
        ClientSettings.Load(Path.Combine(root, "no-settings"));
        // The address is written after Load, into the settings object that is current from then
        // on.
        ClientSettings.Current.resUrl = baseUrl;
        UpdateSettings.Current = new UpdateSettings { updatePublicKey = publicKey };
        AppConst.UpdateMode = true;
        using var loop = new EngineLoop(new HeadlessPlatformBackend(FrameTime.TotalSeconds));
        // Ten frames run before the clock starts, which keeps the loop's first-frame costs out of
        // the result.
        for (int i = 0; i < 10; i++)
        {
            loop.RunFrame();
        }
        bool done = false;
        long finished = 0;
        using LogCapture log = Log.Capture();
        // Index of the first log line not yet examined, so each line is scanned once although the
        // whole list is fetched every frame.
        int seen = 0;
        // Zero stands for not seen yet.
        long firstDownload = 0, lastDownload = 0;
        var routines = new GameObject("UpdateHost").AddComponent<RoutineHost>();
        long start = Stopwatch.GetTimestamp();
        routines.StartRoutine(new UpdateManager().OnResUpdateAll(() =>
        {
            // The callback takes the time itself, so the rest of that frame and the sleep after it
            // are not counted.
            finished = Stopwatch.GetTimestamp();
            done = true;
        }));
        double worst = 0;
        long last = Stopwatch.GetTimestamp();
        while (!done)
        {
            loop.RunFrame();
            long now = Stopwatch.GetTimestamp();
            // The gap runs from the end of one RunFrame to the end of the next, sleep included.
            // After a 16.7 ms wait, a frame that works for 3 ms counts as about 19.7 ms.
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            // The download stage, to the frame: from the frame that reports the first file started to the one that reports the last in place.
            IReadOnlyList<LogLine> lines = log.Lines;
            for (; seen < lines.Count; seen++)
            {
                // Only the first match sets this stamp, while the one below is overwritten by each
                // finished file and so ends up at the last.
                if (firstDownload == 0 && lines[seen].Text.StartsWith("DownloadFile:>", StringComparison.Ordinal))
                {
                    firstDownload = now;
                }
                if (lines[seen].Text.EndsWith(" 100%", StringComparison.Ordinal))
                {
                    lastDownload = now;
                }
            }
            // The wait is shortened by the time spent scanning the log since the frame ended, and
            // skipped when nothing is left.
            TimeSpan left = FrameTime - Stopwatch.GetElapsedTime(now);
            if (left > TimeSpan.Zero)
            {
                Thread.Sleep(left);
            }
            last = now;
        }
        TimeSpan took = Stopwatch.GetElapsedTime(start, finished);
        // Completion alone is not taken as success: the version on disk has to have moved as well.
        if (File.ReadAllText(data + "version.txt") != "1.1.0")
        {
            throw new InvalidOperationException($"the update did not reach 1.1.0; see {data}log.txt");
        }
        Util.DataPathOverride = null;
        UpdateSettings.Current = null;
        return (took, Stopwatch.GetElapsedTime(firstDownload, lastDownload), worst);
    }

    // With no count, curl keeps to its own default of how many transfers run at once.
    private static TimeSpan Curl(string root, string run, string baseUrl, string[] paths, int? parallel)
    {
        string folder = Path.Combine(root, $"curl-{run}");
        Directory.CreateDirectory(folder);
        string config = Path.Combine(root, $"curl-{run}.txt");
        // Each file gets a url line and an output line. Outputs are named by index, 0 to 399, so
        // the server's subfolders need not be created under the target folder.
        File.WriteAllLines(config, paths.SelectMany((p, i) => new[] { $"url = \"{baseUrl}{p}?v=1\"", $"output = \"{Path.Combine(folder, i.ToString(CultureInfo.InvariantCulture))}\"" }));
        // Leaving the option out, rather than passing a number, is what selects curl's default.
        string[] limit = parallel is int n ? ["--parallel-max", n.ToString(CultureInfo.InvariantCulture)] : [];
        // With --fail an HTTP error gives a non-zero exit code instead of a saved error page, so
        // the check below can catch it.
        var start = new ProcessStartInfo("curl", ["--silent", "--no-progress-meter", "--fail", "--parallel", .. limit, "--config", config]);
        // The clock starts before the process does, so curl's own start-up is part of its time.
        long began = Stopwatch.GetTimestamp();
        using Process curl = Process.Start(start) ?? throw new InvalidOperationException("cannot start curl");
        curl.WaitForExit();
        TimeSpan took = Stopwatch.GetElapsedTime(began);
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed with exit code {curl.ExitCode}");
        }
        return took;
    }


    /// <summary>
    /// Divides by 2^20, so the printed MB are MiB: 209,715,200 bytes in half a second give 400.
    /// </summary>
    private static string Mb(double bytesPerSecond) => (bytesPerSecond / (1 << 20)).ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>
    /// An empty component, needed because StartRoutine is called on a behaviour attached to a game
    /// object.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
    }
}
