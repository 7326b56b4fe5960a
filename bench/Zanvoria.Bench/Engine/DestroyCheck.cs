using System.Diagnostics;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Bench.Engine;

/// <summary>
/// Command-line check: N sprite objects (a sprite renderer and an Update behaviour each), half of them destroyed in
/// one frame, at the root of the scene and as children of one parent. Prints the frame that destroys them next to
/// the frame before it (the same world, nothing destroyed) and the time it took to build the world.
/// </summary>
internal static class DestroyCheck
{
    public static int Run()
    {
        Log.ConsoleOutput = false;
        Console.WriteLine("destroying half of N sprite objects in one frame (headless)");
        foreach (bool underParent in new[] { false, true })
        {
            foreach (int n in new[] { 10_000, 20_000, 40_000, 80_000 })
            {
                Measure(n, underParent);
            }
        }
        return 0;
    }

    private static void Measure(int n, bool underParent)
    {
        var backend = new HeadlessPlatformBackend(1.0 / 60.0);
        var loop = new EngineLoop(backend);
        loop.AddRenderPass(new SceneRenderPass(new HeadlessRenderer(1280, 720)));
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new System.Numerics.Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var sprite = Sprite.Create(Texture2D.FromPng("dot", OnePixelPng())!, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), 1f);
        Transform? parent = underParent ? new GameObject("Sprites").transform : null;
        var objects = new GameObject[n];
        long buildStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Sprite" + i);
            if (parent != null)
            {
                go.transform.SetParent(parent, false);
            }
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            go.AddComponent<EmptyUpdate>();
            objects[i] = go;
        }
        TimeSpan build = Stopwatch.GetElapsedTime(buildStart);
        for (int i = 0; i < 3; i++)
        {
            loop.RunFrame();
        }
        long plainStart = Stopwatch.GetTimestamp();
        loop.RunFrame();
        TimeSpan plain = Stopwatch.GetElapsedTime(plainStart);
        for (int i = 0; i < n; i += 2)
        {
            EngineObject.Destroy(objects[i]);
        }
        long destroyStart = Stopwatch.GetTimestamp();
        loop.RunFrame();
        TimeSpan destroy = Stopwatch.GetElapsedTime(destroyStart);
        loop.Shutdown();
        Console.WriteLine($"  {n / 2,6} of {n,6} {(underParent ? "children of one parent" : "scene roots"),-22}: destroy frame {destroy.TotalMilliseconds,9:F1} ms, plain frame {plain.TotalMilliseconds,7:F1} ms (ratio {destroy.TotalMilliseconds / plain.TotalMilliseconds,6:F1}x), build {build.TotalMilliseconds,8:F1} ms");
    }

    private static byte[] OnePixelPng() => Zanvoria.Engine.Backends.Headless.PngEncoder.Encode(new byte[] { 255, 255, 255, 255 }, 1, 1);
}
