using System.Diagnostics;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Raylib;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Bench.Clips;

/// <summary>A real window for the drawing checks (run under Xvfb where there is no display), unpaced: no vertical sync, no target rate.</summary>
internal static class BenchWindow
{
    public const int Width = 1280;
    public const int Height = 720;

    public static RaylibPlatformBackend? Open(string title)
    {
        var backend = new RaylibPlatformBackend();
        try
        {
            backend.OpenWindow(Width, Height, title);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine(e.Message);
            backend.Dispose();
            return null;
        }
        backend.SetVSync(0);
        backend.SetTargetFrameRate(0);
        return backend;
    }

    /// <summary>An engine loop drawing the scene into the window, with a camera of the given half height at the origin.</summary>
    public static EngineLoop Loop(RaylibPlatformBackend backend, float orthographicSize) => Loop(backend, orthographicSize, out _);

    /// <summary>As <see cref="Loop(RaylibPlatformBackend, float)"/>, handing out the camera's object.</summary>
    public static EngineLoop Loop(RaylibPlatformBackend backend, float orthographicSize, out GameObject cameraObject)
    {
        Application.targetFrameRate = 0;
        QualitySettings.vSyncCount = 0;
        Log.ConsoleOutput = false;
        var loop = new EngineLoop(backend);
        loop.AddRenderPass(new SceneRenderPass(backend.Renderer!));
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new System.Numerics.Vector3(0, 0, -10);
        camera.AddComponent<Camera>().orthographicSize = orthographicSize;
        cameraObject = camera;
        return loop;
    }

    /// <summary>Milliseconds of each run of <paramref name="frame"/>, one per slot of <paramref name="times"/>, sorted.</summary>
    public static double[] Time(Action frame, double[] times)
    {
        for (int i = 0; i < times.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    public static double Median(double[] sorted) => sorted[sorted.Length / 2];

    public static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
