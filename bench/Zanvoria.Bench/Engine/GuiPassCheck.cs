using System.Diagnostics;
using Zanvoria.Bench.View;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Bench.Engine;

/// <summary>
/// Command-line check: the frame of a scene of N objects with no immediate-mode behaviour (the baseline), with one
/// (a frame counter, as games keep) and with eight, headless over a renderer that keeps nothing. The immediate-mode
/// pass must cost what its behaviours do, not a walk of the scene.
/// </summary>
internal static class GuiPassCheck
{
    private const int Frames = 300;

    public static int Run()
    {
        Log.ConsoleOutput = false;
        Console.WriteLine($"frame time with immediate-mode behaviours (headless), median of 5 runs of {Frames} frames");
        foreach (int n in new[] { 10_000, 50_000, 100_000 })
        {
            var loop = new EngineLoop(new HeadlessPlatformBackend(1.0 / 60.0));
            loop.AddRenderPass(new SceneRenderPass(new DiscardingRenderer(1280, 720)));
            for (int i = 0; i < n; i++)
            {
                // Half the scene in small trees, as a game's screens and units stand.
                var go = new GameObject("Object");
                if (i % 2 == 1)
                    new GameObject("Part").transform.SetParent(go.transform);
            }
            double none = FrameMicroseconds(loop);
            var guis = new List<GameObject>();
            guis.Add(Gui());
            double one = FrameMicroseconds(loop);
            for (int i = 1; i < 8; i++)
                guis.Add(Gui());
            double eight = FrameMicroseconds(loop);
            loop.Shutdown();
            Console.WriteLine($"  {n,7:N0} objects: none {none,8:F1} µs, one {one,8:F1} µs ({one / none:F2}x), eight {eight,8:F1} µs ({eight / none:F2}x)");
        }
        return 0;
    }

    private static GameObject Gui()
    {
        var go = new GameObject("Counter");
        go.AddComponent<LabelGui>();
        return go;
    }

    private static double FrameMicroseconds(EngineLoop loop)
    {
        for (int i = 0; i < 30; i++)
            loop.RunFrame();
        var runs = new double[5];
        for (int r = 0; r < runs.Length; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
                loop.RunFrame();
            runs[r] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Frames;
        }
        Array.Sort(runs);
        return runs[runs.Length / 2];
    }

    private sealed class LabelGui : Behaviour, IImmediateGui
    {
        private static readonly GUIStyle Style = new() { fontSize = 20 };

        public void OnGUI() => GUI.Label(new Rect(0, 0, 200, 24), "60 FPS", Style);
    }
}
