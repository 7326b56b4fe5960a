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

    /// <summary>Milliseconds of each run of <paramref name="frame"/>, one per slot of <paramref name="times"/>, in run order.</summary>
    public static double[] Time(Action frame, double[] times)
    {
        for (int i = 0; i < times.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>The median of <paramref name="times"/>, which it sorts.</summary>
    public static double Median(double[] times) => Percentile(times, 0.5);

    /// <summary>The value below which the fraction <paramref name="p"/> of <paramref name="times"/> lies; sorts them.</summary>
    public static double Percentile(double[] times, double p)
    {
        Array.Sort(times);
        return times[Math.Min(times.Length - 1, (int)(times.Length * p))];
    }
}
