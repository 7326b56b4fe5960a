using System.Diagnostics;
using Zanvoria.Engine;

namespace Zanvoria.Bench.Engine;

/// <summary>
/// Command-line check: runs steady-state headless frames over 10,000 behaviours and prints the managed
/// bytes allocated per frame on the frame thread, and the time per frame: once with an empty Update,
/// once with every frame hook and a routine per behaviour, once with pooled objects switched off and on.
/// </summary>
internal static class FrameAllocationCheck
{
    public static int Run(int components = 10_000, int frames = 10_000)
    {
        Measure("empty Update", FrameWorld.Create<EmptyUpdate>(components), components, frames);
        Measure("all frame hooks + a routine", FrameWorld.Create<BusyBehaviour>(components), components, frames);
        Measure("1,000 pooled objects switched off and on", PoolWorld(components), components, frames);
        Measure("the loading panel drawn each frame (headless renderer)", PanelWorld.Create(components).Loop, components, frames);
        return 0;
    }

    private static EngineLoop PoolWorld(int components)
    {
        EngineLoop loop = FrameWorld.Create<EmptyUpdate>(components);
        var targets = new GameObject[1000];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = new GameObject("Pooled" + i);
            targets[i].AddComponent<EmptyUpdate>();
        }
        new GameObject("Pool").AddComponent<PoolToggler>().Targets = targets;
        for (int i = 0; i < 10; i++)
        {
            loop.RunFrame();
        }
        return loop;
    }

    private static void Measure(string scenario, EngineLoop loop, int components, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            loop.RunFrame();
        }
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        loop.Shutdown();
        Console.WriteLine($"{scenario}: {components} behaviours, {frames} frames");
        Console.WriteLine($"  allocated bytes per frame: {(double)allocated / frames:F2} (total {allocated})");
        Console.WriteLine($"  time per frame: {elapsed.TotalMilliseconds * 1000 / frames:F1} µs");
    }
}
