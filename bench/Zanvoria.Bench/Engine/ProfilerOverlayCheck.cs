using System.Diagnostics;
using ZanClient.Diagnostics;
using Zanvoria.Bench.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Diagnostics;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Bench.Engine;

/// <summary>
/// Command-line check: the headless frame of 10,000 behaviours under the drawn loading panel, without profiling,
/// with the frame profiler recording, and with the profile overlay (F3) up: time and managed bytes per frame of
/// each, in alternated rounds, with the ratios against profiling off as min and median over the rounds. Each is run
/// with a renderer that keeps nothing (what the client and the profiler allocate, as in a window) and with the
/// recording headless renderer (which keeps a copy of each text that changed).
/// </summary>
internal static class ProfilerOverlayCheck
{
    private const int Rounds = 11;

    private static readonly (string Name, Action Start)[] Scenarios =
    [
        ("profiling off", () => { }),
        ("frame profiler recording", () => FrameProfiler.Current = new FrameProfiler()),
        ("profile overlay up", () => new GameObject("Profile").AddComponent<ProfilerOverlay>().Toggle()),
    ];

    public static int Run(int components = 10_000, int frames = 3_000)
    {
        foreach (var (renderer, make) in new (string, Func<IRenderer>)[]
                 {
                     ("renderer keeping nothing", () => new DiscardingRenderer(1280, 720)),
                     ("recording headless renderer", () => new HeadlessRenderer()),
                 })
        {
            var times = new List<double>[Scenarios.Length];
            var bytes = new List<double>[Scenarios.Length];
            for (int s = 0; s < Scenarios.Length; s++)
            {
                times[s] = [];
                bytes[s] = [];
            }
            // Two rounds unmeasured, so no measured round runs code the runtime has not yet compiled fully: the
            // overlay's refresh runs only twice a second of frame time, a few hundred times a round.
            for (int round = 0; round < 2; round++)
            {
                foreach (var (_, start) in Scenarios)
                {
                    Measure(components, frames, make(), start);
                }
            }
            for (int round = 0; round < Rounds; round++)
            {
                for (int s = 0; s < Scenarios.Length; s++)
                {
                    var (microseconds, allocated) = Measure(components, frames, make(), Scenarios[s].Start);
                    times[s].Add(microseconds);
                    bytes[s].Add(allocated);
                }
            }
            Console.WriteLine($"{renderer}: {components} behaviours, {frames} frames a round, {Rounds} rounds alternated");
            for (int s = 0; s < Scenarios.Length; s++)
            {
                var ratios = times[s].Zip(times[0], (t, off) => t / off).Order().ToList();
                Console.WriteLine($"  {Scenarios[s].Name}: {RoundFigures.Median(times[s]):F1} µs a frame (median), {bytes[s].Max():F2} B a frame at most"
                    + (s == 0 ? "" : $"; against profiling off min {ratios[0]:F3}x, median {RoundFigures.Median(ratios):F3}x"));
            }
        }
        return 0;
    }

    private static (double Microseconds, double Bytes) Measure(int components, int frames, IRenderer renderer, Action start)
    {
        EngineLoop loop = PanelWorld.Create(components, renderer).Loop;
        start();
        // Past the overlay's first refreshes, so its buffers have grown to the figures.
        for (int i = 0; i < 300; i++)
        {
            loop.RunFrame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        long begin = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            loop.RunFrame();
        }
        TimeSpan elapsed = Stopwatch.GetElapsedTime(begin);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        loop.Shutdown();
        FrameProfiler.Current = null;
        return (elapsed.TotalMilliseconds * 1000 / frames, (double)allocated / frames);
    }
}
