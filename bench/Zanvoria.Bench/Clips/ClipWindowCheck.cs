using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Clips;

namespace Zanvoria.Bench.Clips;

/// <summary>
/// Command-line check: 200 role-sized clips playing at once in a real window, each on its own frame; prints the time
/// per frame and the managed bytes allocated per frame on the frame thread, after a warm-up.
/// </summary>
internal static class ClipWindowCheck
{
    /// <param name="screenshot">A PNG file to write the last frame to, to look at what was drawn; null for none.</param>
    public static int Run(string? screenshot = null, int units = 200, int frames = 600)
    {
        using var backend = BenchWindow.Open("Zanvoria clip check");
        if (backend == null)
            return 1;
        backend.RetainLastFrame = screenshot != null;
        var loop = BenchWindow.Loop(backend, 6f);
        var clips = new VectorClip[5];
        for (int i = 0; i < clips.Length; i++)
            clips[i] = TypicalRoleClip.Create("role_" + i, i + 1);
        for (int i = 0; i < units; i++)
        {
            var go = new GameObject("Unit" + i);
            go.transform.position = new Vector3(-10 + i % 20 * 1.05f, -5 + i / 20 * 1.1f, 0);
            go.transform.localScale = new Vector3(0.5f, 0.5f, 1);
            var controller = go.AddComponent<VectorClipController>();
            go.GetComponent<VectorClipRenderer>()!.clip = clips[i % clips.Length];
            controller.loopMode = ClipLoopMode.Loop;
        }
        // Units start together; a few hundred frames of different lengths spread them over their sequences.
        for (int i = 0; i < 120; i++)
            loop.RunFrame();
        var times = new double[frames];
        Action frame = loop.RunFrame;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        BenchWindow.Time(frame, times);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int gcs = GC.CollectionCount(0) - collections;
        if (screenshot != null)
            backend.SaveScreenshot(screenshot);
        loop.Shutdown();
        int triangles = TypicalRoleClip.Parts * TypicalRoleClip.TrianglesPerPart;
        Console.WriteLine($"{units} units playing clips of {triangles} triangles, {frames} frames in a {BenchWindow.Width}x{BenchWindow.Height} window");
        Console.WriteLine($"  frame time: median {BenchWindow.Median(times):F2} ms, 95th percentile {BenchWindow.Percentile(times, 0.95):F2} ms");
        Console.WriteLine($"  allocated bytes per frame: {(double)allocated / frames:F2} (total {allocated}, {gcs} gen-0 collections)");
        return 0;
    }
}
