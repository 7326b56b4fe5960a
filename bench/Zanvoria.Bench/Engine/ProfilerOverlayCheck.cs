using System.Diagnostics;
using ZanClient.Diagnostics;
using Zanvoria.Engine;
using Zanvoria.Engine.Diagnostics;

namespace Zanvoria.Bench.Engine;

/// <summary>
/// Command-line check: the headless frame of 10,000 behaviours under the drawn loading panel, without profiling,
/// with the frame profiler recording, and with the profile overlay (F3) up: time and managed bytes per frame of each.
/// </summary>
internal static class ProfilerOverlayCheck
{
    public static int Run(int components = 10_000, int frames = 6_000)
    {
        double off = Measure("profiling off", components, frames, world => { });
        double recording = Measure("frame profiler recording", components, frames, world => FrameProfiler.Current = new FrameProfiler());
        double overlay = Measure("profile overlay up", components, frames,
            world => new GameObject("Profile").AddComponent<ProfilerOverlay>().Toggle());
        Console.WriteLine($"time per frame against profiling off: recording {recording / off:F3}x, overlay up {overlay / off:F3}x");
        return 0;
    }

    private static double Measure(string scenario, int components, int frames, Action<EngineLoop> setUp)
    {
        EngineLoop loop = PanelWorld.Create(components).Loop;
        setUp(loop);
        for (int i = 0; i < 300; i++)
        {
            loop.RunFrame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            loop.RunFrame();
        }
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        loop.Shutdown();
        FrameProfiler.Current = null;
        double microseconds = elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"{scenario}: {components} behaviours, {frames} frames");
        Console.WriteLine($"  allocated bytes per frame: {(double)allocated / frames:F2} (total {allocated})");
        Console.WriteLine($"  time per frame: {microseconds:F1} µs");
        return microseconds;
    }
}
