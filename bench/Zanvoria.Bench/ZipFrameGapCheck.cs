/*
 * Measures how far unpacking holds up the frame loop. Run writes the archive to a folder named
 * after the process id, queues it with AddUnzip, starts it with DoUnzip, and then runs frames back
 * to back until the progress callback reports the final count. The finally block removes the
 * folder even when the unpack throws.
 */
using System.Diagnostics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;

namespace Zanvoria.Bench;

/// <summary>
/// Command-line check: unpacks the 5,000-file script archive through the zip component while a headless
/// frame loop runs, and prints the largest wall-clock gap between two frames and how long the unpack took.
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
        try
        {
            using var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 30.0));
            for (int i = 0; i < 10; i++)
            {
                loop.RunFrame();
            }
            bool done = false;
            CZip zip = CZip.Create();
            zip.AddUnzip(archive, Path.Combine(folder, "out"), ZipUnpackBench.Files);
            long start = Stopwatch.GetTimestamp();
            // The loop below ends only through done, set once current reaches total; a reported
            // failure throws instead.
            zip.DoUnzip((current, total) => done = current >= total, reason => throw new InvalidOperationException(reason));
            double worst = 0;
            int frames = 0;
            // Taken after DoUnzip returns, so that call's own time counts in the total but in no
            // gap.
            long last = Stopwatch.GetTimestamp();
            while (!done)
            {
                loop.RunFrame();
                frames++;
                long now = Stopwatch.GetTimestamp();
                // Measures from the end of one frame to the end of the next: ends at 2, 9 and 12
                // ms give gaps of 2, 7 and 3, so 7 is kept.
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
            }
            TimeSpan total = Stopwatch.GetElapsedTime(start);
            Console.WriteLine($"zip component, {ZipUnpackBench.Files} files: {frames} frames, largest gap between frames {worst:F2} ms, done in {total.TotalMilliseconds:F0} ms");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
