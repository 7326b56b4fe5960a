using System.Diagnostics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: unpacks the 5,000-file script archive through the zip component with its default budget
/// while a headless frame loop runs paced at 60 frames per second, as a window would, and prints the largest
/// wall-clock gap between the starts of two frames, the longest frame's own work and how long the unpack took.
/// </summary>
internal static class ZipFrameGapCheck
{
    public static int Run()
    {
        Log.ConsoleOutput = false;
        string folder = Path.Combine(Path.GetTempPath(), $"zanvoria-bench-{Environment.ProcessId}-framegap");
        Directory.CreateDirectory(folder);
        string archive = Path.Combine(folder, $"scripts_{ZipUnpackBench.Files}.zip");
        ZipUnpackBench.WriteScriptArchive(archive);
        Log.SetFileFolder(Path.Combine(folder, "log"));
        try
        {
            using var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 60.0));
            for (int i = 0; i < 10; i++)
            {
                loop.RunFrame();
            }
            bool done = false;
            CZip zip = CZip.Create();
            zip.AddUnzip(archive, Path.Combine(folder, "out"), ZipUnpackBench.Files);
            long start = Stopwatch.GetTimestamp();
            zip.DoUnzip((current, total) => done = current >= total, reason => throw new InvalidOperationException(reason));
            var frames = new PacedFrames();
            frames.RunUntil(loop, start, () => done);
            TimeSpan total = Stopwatch.GetElapsedTime(start);
            Console.WriteLine($"zip component, {ZipUnpackBench.Files} files at 60 fps: {frames.Frames} frames, largest gap between frames "
                + $"{frames.LargestGapMs:F2} ms (a frame is {PacedFrames.FrameMs:F2} ms), longest frame's work {frames.LongestWorkMs:F2} ms, "
                + $"done in {total.TotalMilliseconds:F0} ms");
            return 0;
        }
        finally
        {
            Log.SetFileFolder(null);
            Directory.Delete(folder, true);
        }
    }
}
