/*
 * Builds the same scene twice, first without and then with the culling components, and takes the
 * difference in frame time as the cost of culling. Run calls Measure for each case in turn. A call
 * sets up its own loop, camera and images, runs untimed frames, times the moving-camera frames,
 * times the sphere refresh by itself, and shuts the loop down before the next case starts.
 */
using System.Diagnostics;
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Bench.View;

/// <summary>
/// Command-line check of culling: 1,000 registered images on a headless loop, their camera moving each frame, with and
/// without the culling component (the baseline). Prints the time per frame of both, their difference (the visibility
/// pass: the sphere refresh and the culling group's check), the refresh alone, and the bytes allocated per frame.
/// </summary>
internal static class CullingCheck
{
    private const int Targets = 1000;

    /// <summary>
    /// The frame count must be above zero, since the averages divide by it.
    /// </summary>
    public static int Run(int frames = 5000)
    {
        // No target has a CullingRegister in the baseline, so its refresh time is dropped.
        double baseline = Measure(culling: false, frames, out _);
        double culled = Measure(culling: true, frames, out double refresh);
        Console.WriteLine($"visibility pass over {Targets} targets: {culled - baseline:F1} µs per frame (frame {culled:F1} µs against {baseline:F1} µs without culling, ratio {culled / baseline:F2})");
        Console.WriteLine($"  the per-frame sphere refresh alone: {refresh:F2} µs");
        return 0;
    }

    private static double Measure(bool culling, int frames, out double refreshMicros)
    {
        AppConst.DebugMode = false;
        var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 60.0, 1280, 720));
        loop.AddRenderPass(new SceneRenderPass(new DiscardingRenderer(1280, 720)));
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        if (culling)
        {
            cameraObject.AddComponent<CameraCulling>();
        }
        for (int i = 0; i < Targets; i++)
        {
            var go = new GameObject("Target" + i);
            // The object stays inactive until its position and components are set, so activation
            // finds it complete.
            go.SetActive(false);
            // Lays out 100 columns and 10 rows half a unit apart; i / 100 is an integer division.
            // Target 250 is column 50, row 2, at x 0 and y -1.5.
            go.transform.position = new Vector3(i % 100 * 0.5f - 25, i / 100 * 0.5f - 2.5f, 0);
            go.AddComponent<Image>();
            if (culling)
            {
                go.AddComponent<CullingRegister>();
            }
            go.SetActive(true);
        }
        CameraCulling.UpdateAll();
        // Untimed frames keep first-use work out of the figures.
        for (int i = 0; i < 60; i++)
        {
            loop.RunFrame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            // Swings x between -20 and 20, about 628 frames per cycle, so the images in view keep
            // changing.
            cameraObject.transform.position = new Vector3(MathF.Sin(f * 0.01f) * 20, 0, -10);
            loop.RunFrame();
        }
        double micros = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long refreshStart = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            CameraCulling.RefreshSpheres();
        }
        refreshMicros = Stopwatch.GetElapsedTime(refreshStart).TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"{(culling ? "with" : "without")} culling, {Targets} images: {micros:F1} µs per frame, {(double)allocated / frames:F2} bytes allocated per frame");
        loop.Shutdown();
        return micros;
    }
}
