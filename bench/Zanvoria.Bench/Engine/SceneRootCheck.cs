using System.Diagnostics;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;

namespace Zanvoria.Bench.Engine;

/// <summary>
/// Command-line check: making N scene objects at the root of the scene, and making them and putting each under one
/// parent, against making N detached objects (the same objects in no scene, the baseline). Medians of five runs.
/// </summary>
internal static class SceneRootCheck
{
    private const int Runs = 5;

    public static int Run()
    {
        Log.ConsoleOutput = false;
        Console.WriteLine($"making N scene objects (headless), median of {Runs} runs");
        // A first small round of each is not counted: it runs while the code is still being compiled to its fast form.
        Median(1_000, Detached);
        Median(1_000, Roots);
        Median(1_000, Children);
        foreach (int n in new[] { 10_000, 20_000, 40_000, 80_000 })
        {
            double detached = Median(n, Detached);
            double roots = Median(n, Roots);
            double children = Median(n, Children);
            Console.WriteLine($"  {n,6}: detached {detached,8:F1} ms, roots {roots,8:F1} ms ({roots / detached:F2}x), "
                + $"children of one parent {children,8:F1} ms ({children / detached:F2}x)");
        }
        return 0;
    }

    private static void Detached(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _ = new GameObject("Object", null, false);
        }
    }

    private static void Roots(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _ = new GameObject("Object");
        }
    }

    private static void Children(int n)
    {
        var parent = new GameObject("Parent").transform;
        for (int i = 0; i < n; i++)
        {
            new GameObject("Object").transform.SetParent(parent, false);
        }
    }

    // Each run starts from an empty world, so the runs do not pile objects on one another.
    private static double Median(int n, Action<int> make)
    {
        var times = new double[Runs];
        for (int run = 0; run < Runs; run++)
        {
            var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 60.0));
            long start = Stopwatch.GetTimestamp();
            make(n);
            times[run] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            loop.Shutdown();
        }
        Array.Sort(times);
        return times[Runs / 2];
    }
}
