using System.Diagnostics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: the 5,000-file script archive unpacked alone (the extraction with a no-op per-file callback),
/// then through the zip component while a frame loop runs paced at 60 frames per second (each frame padded to
/// 1/60 s, the log written to a file as the client does), in the same run. Prints both times, their ratio, the
/// frames taken and the longest frame's own work.
/// </summary>
internal static class ZipPacedUnpackCheck
{
    private const double FrameMs = 1000.0 / 60;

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
            double alone = Alone(archive, Path.Combine(folder, "alone"));
            (double paced, int frames, double longest) = Paced(archive, Path.Combine(folder, "paced"));
            Console.WriteLine($"unpacking {ZipUnpackBench.Files} files");
            Console.WriteLine($"  unpack alone:                 {alone,8:F0} ms");
            Console.WriteLine($"  through the zip component:    {paced,8:F0} ms in {frames} frames at 60 fps, longest frame's work {longest:F2} ms");
            Console.WriteLine($"  paced / alone:                {paced / alone,8:F2}x");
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
        bool done = false;
        CZip zip = CZip.Create();
        zip.AddUnzip(archive, outPath, ZipUnpackBench.Files);
        long start = Stopwatch.GetTimestamp();
        zip.DoUnzip((current, total) => done = current >= total, reason => throw new InvalidOperationException(reason));
        int frames = 0;
        double longest = 0;
        while (!done)
        {
            long frameStart = Stopwatch.GetTimestamp();
            loop.RunFrame();
            frames++;
            double work = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            longest = Math.Max(longest, work);
            double frameEnd = frames * FrameMs;
            double left = frameEnd - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (left > 1)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(left - 1));
            }
            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < frameEnd)
            {
                Thread.SpinWait(20);
            }
        }
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, frames, longest);
    }
}
