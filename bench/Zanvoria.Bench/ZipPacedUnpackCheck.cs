using System.Diagnostics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: the 5,000-file script archive unpacked alone (the extraction with a no-op per-file callback),
/// then through the zip component while a frame loop runs paced at 60 frames per second (each frame padded to
/// 1/60 s, the log written to a file as the client does), in the same run, alternated over several rounds.
/// Prints both times of each round (up to the last progress report), their ratio with its min and median, the
/// frames taken and the longest frame's own work.
/// </summary>
internal static class ZipPacedUnpackCheck
{
    private const int Rounds = 7;

    public static int Run()
    {
        Log.ConsoleOutput = false;
        string folder = Path.Combine(Path.GetTempPath(), $"zanvoria-bench-{Environment.ProcessId}-paced");
        Directory.CreateDirectory(folder);
        string archive = Path.Combine(folder, $"scripts_{ZipUnpackBench.Files}.zip");
        ZipUnpackBench.WriteScriptArchive(archive);
        Log.SetFileFolder(Path.Combine(folder, "log"));
        try
        {
            // A first round of each is not counted: it runs while the code is still being compiled to its fast form.
            Alone(archive, Path.Combine(folder, "warm-alone"));
            Paced(archive, Path.Combine(folder, "warm-paced"));
            var ratios = new List<double>();
            Console.WriteLine($"unpacking {ZipUnpackBench.Files} files, alone and through the zip component at 60 fps, alternated");
            for (int round = 0; round < Rounds; round++)
            {
                double alone = Alone(archive, Path.Combine(folder, $"alone{round}"));
                (double paced, int frames, double longest) = Paced(archive, Path.Combine(folder, $"paced{round}"));
                ratios.Add(paced / alone);
                Console.WriteLine($"  alone {alone,6:F0} ms   paced {paced,6:F0} ms in {frames,3} frames (longest frame's work {longest,5:F2} ms)   paced / alone {paced / alone:F2}x");
            }
            ratios.Sort();
            Console.WriteLine($"  paced / alone: min {ratios[0]:F2}x, median {ratios[ratios.Count / 2]:F2}x");
            return 0;
        }
        finally
        {
            Log.SetFileFolder(null);
            Directory.Delete(folder, true);
        }
    }

    private static double Alone(string archive, string outPath)
    {
        long start = Stopwatch.GetTimestamp();
        ZipExtractor.Extract(archive, outPath, (uint)ZipUnpackBench.Files, _ => { });
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static (double Total, int Frames, double LongestWork) Paced(string archive, string outPath)
    {
        using var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 60.0));
        for (int i = 0; i < 10; i++)
        {
            loop.RunFrame();
        }
        long finished = 0;
        CZip zip = CZip.Create();
        zip.AddUnzip(archive, outPath, ZipUnpackBench.Files);
        long start = Stopwatch.GetTimestamp();
        // The unpack is over for the game when the last report arrives, not when that frame's slot ends.
        zip.DoUnzip((current, total) => finished = current >= total ? Stopwatch.GetTimestamp() : 0,
            reason => throw new InvalidOperationException(reason));
        var frames = new PacedFrames();
        frames.RunUntil(loop, start, () => finished != 0);
        return (Stopwatch.GetElapsedTime(start, finished).TotalMilliseconds, frames.Frames, frames.LongestWorkMs);
    }
}
