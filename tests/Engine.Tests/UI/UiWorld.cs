using System.Numerics;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tests.Core;
using Zanvoria.Engine.UI;
using EngineInput = Zanvoria.Engine.Input.Input;

namespace Zanvoria.Engine.Tests.UI;

/// <summary>
/// A headless 320x240 world with a recording renderer, scripted input and one unscaled canvas, where canvas units
/// are screen pixels (y up). Widgets are placed by their bottom-left corner and size.
/// </summary>
internal sealed class UiWorld : IDisposable
{
    private readonly TestWorld _world = new();

    public UiWorld()
    {
        SortingLayer.Reset();
        EngineInput.Reset();
        _world.Loop.Register(FramePhase.Input, new InputService(Pointer));
        _world.Loop.AddRenderPass(new SceneRenderPass(Renderer));
        CanvasObject = new GameObject("Canvas", typeof(RectTransform));
        Canvas = CanvasObject.AddComponent<Canvas>();
        Canvas.scaleWithScreenSize = false;
        Canvas.FitToScreen(320, 240);
    }

    public HeadlessRenderer Renderer { get; } = new(320, 240);

    public HeadlessInputSource Pointer { get; } = new();

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public LogCapture Log => _world.Capture;

    private bool _errorsExpected;

    /// <summary>The test provokes error lines on purpose; otherwise any error line fails it at the end.</summary>
    public void ExpectErrors() => _errorsExpected = true;

    public void Frames(int count = 1) => _world.Frames(count);

    /// <summary>A child object whose rect has its bottom-left at (x, y) in screen pixels (y up) and the given size.</summary>
    public GameObject Child(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent ?? CanvasObject.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        // Anchors of a nested child sit in its parent's rect, so convert the screen corner into the parent's frame.
        var parentRect = ((RectTransform)rt.parent!).GetWorldRect();
        rt.anchoredPosition = new Vector2(x - parentRect.x, y - parentRect.y);
        return go;
    }

    public T Widget<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Component =>
        Child(name, x, y, w, h, parent).AddComponent<T>();

    /// <summary>Moves the mouse to a screen point, runs a frame, presses, runs a frame, releases, runs a frame.</summary>
    public void Click(float x, float y) => Click(new Vector2(x, y), new Vector2(x, y));

    public void Click(Vector2 down, Vector2 up)
    {
        Pointer.MousePosition = down;
        Frames();
        Pointer.PressMouse(0);
        Frames();
        Pointer.MousePosition = up;
        Frames();
        Pointer.ReleaseMouse(0);
        Frames();
    }

    public void Dispose()
    {
        var errors = _world.Capture.Errors.ToList();
        _world.Dispose();
        EngineInput.Reset();
        if (!_errorsExpected)
            Assert.True(errors.Count == 0, "Unexpected error lines:\n" + string.Join("\n", errors));
    }
}
