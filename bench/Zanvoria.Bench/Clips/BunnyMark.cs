using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zanvoria.Bench.Clips;

/// <summary>
/// Command-line check: moving textured sprites (32x32 unless told) bouncing around the window, drawn by a bare Raylib
/// loop and through the engine (one scene object with a sprite renderer and a moving behaviour per sprite) in the same
/// window and run. It finds the most sprites each side keeps at 60 frames per second (by doubling, then halving the
/// gap, on the median frame time), and the frame time of each side at fixed counts with the engine's bytes per frame.
/// </summary>
internal static partial class BunnyMark
{
    private const double FrameBudgetMs = 1000.0 / 60;
    private const int Rounds = 5;
    private static readonly int[] FixedCounts = [10_000, 50_000, 100_000];
    private static int Size = 32;

    /// <summary>
    /// Runs with sprites of <paramref name="size"/> pixels square: 32 as the classic test has it; a small one shows the
    /// cost per sprite rather than the fill rate. <paramref name="part"/> is "most", "frames" or null for both.
    /// </summary>
    public static int Run(int size = 32, string? part = null)
    {
        Size = size;
        using var backend = BenchWindow.Open("Zanvoria bunnymark");
        if (backend == null)
            return 1;
        byte[] png = BunnyPng();
        if (part is null or "most")
            MostAt60Table(backend, png);
        if (part is null or "frames")
            FrameTimeTable(backend, png);
        return 0;
    }

    private static void MostAt60Table(RaylibPlatformBackend backend, byte[] png)
    {
        // Rounds alternate, so a machine shared with other work slows both sides alike; the medians are compared.
        var bare = new List<int>();
        var engine = new List<int>();
        // A first round of each is not counted: it runs while the code is still being compiled to its fast form.
        MostAt60(new BareMark(png));
        MostAt60(new EngineMark(backend, png));
        for (int round = 0; round < Rounds; round++)
        {
            bare.Add(MostAt60(new BareMark(png)));
            engine.Add(MostAt60(new EngineMark(backend, png)));
        }
        // Each round's engine figure against the bare one found just before it: the machine's load moves between rounds.
        var ratios = bare.Select((b, i) => (double)engine[i] / b).ToList();
        Console.WriteLine($"sprites at 60 fps in a {BenchWindow.Width}x{BenchWindow.Height} window ({Size}x{Size} texture, moving every frame), {Rounds} rounds");
        Console.WriteLine($"  bare Raylib-cs: {string.Join(", ", bare)} (median {RoundFigures.Median(bare)})");
        Console.WriteLine($"  engine:         {string.Join(", ", engine)} (median {RoundFigures.Median(engine)})");
        Console.WriteLine($"  engine / bare by round: {string.Join(", ", ratios.Select(r => r.ToString("F2")))}; "
            + $"min {ratios.Min():F2}x, median {RoundFigures.Median(ratios):F2}x");
    }

    /// <summary>
    /// Median frame times of both sides at each fixed count, rounds alternating, with the processor time the whole
    /// process spent per frame (the software renderer's threads included), which a loaded machine disturbs less than
    /// the clock, and the engine's managed bytes per frame.
    /// </summary>
    private static void FrameTimeTable(RaylibPlatformBackend backend, byte[] png)
    {
        Console.WriteLine($"frame time at fixed counts ({Size}x{Size} texture, moving every frame), median of {Rounds} rounds of 60 frames");
        using var bare = new BareMark(png);
        using var engine = new EngineMark(backend, png);
        foreach (int count in FixedCounts)
        {
            var bareTimes = new List<double>();
            var engineTimes = new List<double>();
            var bareCpu = new List<double>();
            var engineCpu = new List<double>();
            long engineBytes = 0, engineFrames = 0;
            // The first round warms both sides at this count and is not counted.
            for (int round = -1; round < Rounds; round++)
            {
                Settle(bare, count);
                double bareMs = FrameTime(bare, out _, out double bareCpuMs);
                Settle(engine, count);
                double engineMs = FrameTime(engine, out long bytes, out double engineCpuMs);
                if (round < 0)
                    continue;
                engineBytes += bytes;
                engineFrames += MeasuredFrames;
                bareTimes.Add(bareMs);
                engineTimes.Add(engineMs);
                bareCpu.Add(bareCpuMs);
                engineCpu.Add(engineCpuMs);
            }
            double b = RoundFigures.Median(bareTimes), e = RoundFigures.Median(engineTimes), bc = RoundFigures.Median(bareCpu), ec = RoundFigures.Median(engineCpu);
            Console.WriteLine($"  {count,7:N0} sprites: bare {b,6:F2} ms, engine {e,6:F2} ms, engine / bare {e / b:F2}x; "
                + $"processor time per frame bare {bc,6:F2} ms, engine {ec,6:F2} ms, engine / bare {ec / bc:F2}x; "
                + $"engine bytes per frame {(double)engineBytes / engineFrames:F1}");
        }
    }

    private const int MeasuredFrames = 60;
    private static readonly double[] FrameTimes = new double[MeasuredFrames];

    // The count is set and settled apart from the timed frames, so adding sprites is not counted as a frame's time or bytes.
    private static void Settle(IMark mark, int count)
    {
        mark.SetCount(count);
        for (int i = 0; i < 15; i++)
            mark.Frame();
    }

    // The managed bytes the frames allocated on this thread and the process's processor time per frame come out too;
    // the frame delegate is made before counting.
    private static double FrameTime(IMark mark, out long bytes, out double cpuMsPerFrame)
    {
        Action frame = mark.Frame;
        using var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        BenchWindow.Time(frame, FrameTimes);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        process.Refresh();
        cpuMsPerFrame = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / MeasuredFrames;
        return BenchWindow.Median(FrameTimes);
    }

    private static int MostAt60(IMark mark)
    {
        int good = 0, bad = 0;
        for (int n = 1000; bad == 0; n *= 2)
        {
            if (Fits(mark, n))
                good = n;
            else
                bad = n;
        }
        while (bad - good > Math.Max(100, good / 50))
        {
            int n = (good + bad) / 2;
            if (Fits(mark, n))
                good = n;
            else
                bad = n;
        }
        mark.Dispose();
        return good;
    }

    private static bool Fits(IMark mark, int count)
    {
        mark.SetCount(count);
        for (int i = 0; i < 15; i++)
            mark.Frame();
        return BenchWindow.Median(BenchWindow.Time(mark.Frame, new double[45])) <= FrameBudgetMs;
    }

    private static byte[] BunnyPng()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                float dx = x - Size / 2 + 0.5f, dy = y - Size / 2 + 0.5f;
                bool inside = dx * dx + dy * dy < Size * Size / 4;
                rgba[i] = (byte)(120 + x * 4);
                rgba[i + 1] = (byte)(200 - y * 3);
                rgba[i + 2] = 230;
                rgba[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
        return PngEncoder.Encode(rgba, Size, Size);
    }
}
