using System.Diagnostics;
using System.Numerics;
using ZanClient.Component;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Bench.View;

/// <summary>
/// Command-line check of culling: 1,000 images under a canvas on a headless loop, their camera moving each frame, with
/// and without the culling component (the baseline, which draws every image). Both frames draw their images into a
/// renderer that counts them. Prints the time per frame of both, the images drawn per frame, their ratio (the
/// visibility pass, the sphere refresh and the culling group's check, against the draws it saves), the refresh alone,
/// and the bytes allocated per frame.
/// </summary>
internal static class CullingCheck
{
    private const int Targets = 1000;

    public static int Run(int frames = 5000)
    {
        double baseline = Measure(culling: false, frames, out _);
        double culled = Measure(culling: true, frames, out double refresh);
        Console.WriteLine($"culling {Targets} drawn images: frame {culled:F1} µs against {baseline:F1} µs drawing them all without culling, ratio {culled / baseline:F2} "
            + $"(the visibility pass costs less than the draws it saves when below 1)");
        Console.WriteLine($"  the per-frame sphere refresh alone: {refresh:F2} µs");
        return 0;
    }

    private static double Measure(bool culling, int frames, out double refreshMicros)
    {
        AppConst.DebugMode = false;
        var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 60.0, 1280, 720));
        var renderer = new DiscardingRenderer(1280, 720);
        loop.AddRenderPass(new SceneRenderPass(renderer));
        var canvas = new GameObject("UICanvas", typeof(RectTransform), typeof(Canvas));
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        if (culling)
        {
            cameraObject.AddComponent<CameraCulling>();
        }
        for (int i = 0; i < Targets; i++)
        {
            var go = new GameObject("Target" + i, typeof(RectTransform));
            go.SetActive(false);
            go.transform.SetParent(canvas.transform, false);
            ((RectTransform)go.transform).sizeDelta = new Vector2(8, 8);
            go.transform.position = new Vector3(i % 100 * 0.5f - 25, i / 100 * 0.5f - 2.5f, 0);
            go.AddComponent<Image>();
            if (culling)
            {
                go.AddComponent<CullingRegister>();
            }
            go.SetActive(true);
        }
        CameraCulling.UpdateAll();
        for (int i = 0; i < 60; i++)
        {
            loop.RunFrame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        long drawsBefore = renderer.Draws;
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            cameraObject.transform.position = new Vector3(MathF.Sin(f * 0.01f) * 20, 0, -10);
            loop.RunFrame();
        }
        double micros = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double draws = (double)(renderer.Draws - drawsBefore) / frames;
        long refreshStart = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            CameraCulling.RefreshSpheres();
        }
        refreshMicros = Stopwatch.GetElapsedTime(refreshStart).TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"{(culling ? "with" : "without")} culling, {Targets} images: {micros:F1} µs per frame, {draws:F0} images drawn per frame, {(double)allocated / frames:F2} bytes allocated per frame");
        loop.Shutdown();
        return micros;
    }
}
