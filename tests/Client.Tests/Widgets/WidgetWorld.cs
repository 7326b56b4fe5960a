using System.Numerics;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Widgets;

/// <summary>
/// A headless 1280x720 world stepping 1/30 s, with the tween service ticked (recycling on, as the game runs
/// it), a recording renderer and one canvas whose units are screen pixels. Any error line fails the test.
/// </summary>
internal sealed class WidgetWorld : IDisposable
{
    public const float Step = 1f / 30f;

    public WidgetWorld()
    {
        Log.ConsoleOutput = false;
        Capture = Log.Capture();
        Loop = new EngineLoop(new HeadlessPlatformBackend(Step, 1280, 720));
        TweenService.KillAll();
        TweenService.Init(recycleAllByDefault: true, useSafeMode: true);
        Loop.Register(FramePhase.Tweens, TweenService.Runner);
        Loop.AddRenderPass(new SceneRenderPass(Renderer));
        ClientComponents.Register();
        var canvasObject = new GameObject("Canvas", typeof(RectTransform));
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.scaleWithScreenSize = false;
    }

    public EngineLoop Loop { get; }

    public LogCapture Capture { get; }

    public HeadlessRenderer Renderer { get; } = new(1280, 720);

    public Canvas Canvas { get; }

    /// <summary>An object under <paramref name="parent"/> (the canvas by default) with a fixed-size rectangle.</summary>
    public GameObject Rect(string name, float w = 100, float h = 40, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent ?? Canvas.transform, false);
        rect.sizeDelta = new Vector2(w, h);
        return go;
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Loop.RunFrame();
        }
    }

    public void Dispose()
    {
        var errors = Capture.Errors.ToList();
        TweenService.KillAll();
        Loop.Dispose();
        Capture.Dispose();
        Assert.True(errors.Count == 0, "Unexpected error lines:\n" + string.Join("\n", errors));
    }
}
