using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Bench.Clips;

/// <summary>
/// Command-line check: 100,000 still 32-px sprites spread over sixteen screens' worth of world around the camera,
/// drawn through the engine in a window, against the baseline of the same scene holding only the sprites that lie
/// in view. With the camera culling what it cannot see, the two frames cost about the same.
/// </summary>
internal static class OffscreenSpriteCheck
{
    private const int Count = 100_000;
    private const int Size = 32;
    private const int Rounds = 3;

    public static int Run()
    {
        using var backend = BenchWindow.Open("Zanvoria off-screen sprites");
        if (backend == null)
            return 1;
        var rgba = new byte[Size * Size * 4];
        Array.Fill(rgba, (byte)200);
        var texture = Texture2D.FromPng("tile", PngEncoder.Encode(rgba, Size, Size))!;
        var sprite = Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), 1f);
        var random = new Random(5);
        var all = new Vector3[Count];
        for (int i = 0; i < Count; i++)
            all[i] = new Vector3(random.Next(-2 * BenchWindow.Width, 2 * BenchWindow.Width), random.Next(-2 * BenchWindow.Height, 2 * BenchWindow.Height), 0);
        var inView = all.Where(p => Math.Abs(p.X) < BenchWindow.Width / 2 + Size / 2 && Math.Abs(p.Y) < BenchWindow.Height / 2 + Size / 2).ToArray();

        var scattered = new List<double>();
        var visibleOnly = new List<double>();
        for (int round = -1; round < Rounds; round++)
        {
            double a = FrameTime(backend, sprite, all), b = FrameTime(backend, sprite, inView);
            // The first round runs while the code is still being compiled to its fast form.
            if (round < 0)
                continue;
            scattered.Add(a);
            visibleOnly.Add(b);
        }
        scattered.Sort();
        visibleOnly.Sort();
        double s = scattered[Rounds / 2], v = visibleOnly[Rounds / 2];
        Console.WriteLine($"still {Size}x{Size} sprites in a {BenchWindow.Width}x{BenchWindow.Height} window, median of {Rounds} rounds of 60 frames");
        Console.WriteLine($"  {Count:N0} over sixteen screens ({inView.Length:N0} in view): {s:F2} ms");
        Console.WriteLine($"  only the {inView.Length:N0} in view (baseline):     {v:F2} ms");
        Console.WriteLine($"  scattered / in view only: {s / v:F2}x");
        return 0;
    }

    private static double FrameTime(Zanvoria.Engine.Backends.Raylib.RaylibPlatformBackend backend, Sprite sprite, Vector3[] positions)
    {
        var loop = BenchWindow.Loop(backend, BenchWindow.Height / 2f, out var camera);
        var objects = new GameObject[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            objects[i] = new GameObject("Tile");
            objects[i].transform.position = positions[i];
            objects[i].AddComponent<SpriteRenderer>().sprite = sprite;
        }
        for (int i = 0; i < 15; i++)
            loop.RunFrame();
        double median = BenchWindow.Median(BenchWindow.Time(loop.RunFrame, new double[60]));
        // The window belongs to the run; only the world goes (shutting the loop down would close the window).
        foreach (var go in objects)
            EngineObject.DestroyImmediate(go);
        EngineObject.DestroyImmediate(camera);
        return median;
    }
}
