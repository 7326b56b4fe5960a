using System.Numerics;
using Zanvoria.Client.Tests.Core;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.UiEffects;

/// <summary>A headless client world (30 frames a second) with an unscaled screen canvas whose units are pixels, and a recording renderer.</summary>
internal sealed class UiEffectsWorld : IDisposable
{
    private readonly ClientWorld _world = new(withSampleResources: false);

    public UiEffectsWorld()
    {
        _world.Loop.AddRenderPass(new SceneRenderPass(Renderer));
        CanvasObject = new GameObject("Canvas", typeof(RectTransform));
        CanvasObject.SetActive(false);
        Canvas = CanvasObject.AddComponent<Canvas>();
        Canvas.scaleWithScreenSize = false;
        CanvasObject.SetActive(true);
    }

    public HeadlessRenderer Renderer { get; } = new(1280, 720);

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    /// <summary>A widget object under the canvas, its pivot at screen point (x, y).</summary>
    public GameObject Widget(string name, float x = 640, float y = 360)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(CanvasObject.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 100);
        rt.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>Lays the canvas out again, as switching it on does.</summary>
    public void RefitCanvas()
    {
        Canvas.enabled = false;
        Canvas.enabled = true;
    }

    public void Frames(int count = 1) => _world.RunFrames(count);

    public void Dispose()
    {
        Time.timeScale = 1f;
        _world.Dispose();
    }
}
