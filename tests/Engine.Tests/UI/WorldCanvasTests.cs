/*
 * Checks that a canvas placed in the world is drawn and clicked through the camera. The
 * constructor sets up a camera and a small display with a bar and a name, using round numbers so
 * that expected pixels can be worked out by hand. One test compares recorded rectangles and glyph
 * sizes with those numbers; the other adds a widget on the UiWorld's screen canvas to check draw
 * order, then clicks the bar.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

public sealed class WorldCanvasTests : IDisposable
{
    private readonly UiWorld _ui = new();
    private readonly Image _bar;
    private readonly Text _name;

    public WorldCanvasTests()
    {
        // 320x240 screen, camera at x 1 with orthographic size 2: 60 pixels per world unit.
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(1, 0, -10);
        cameraObject.AddComponent<Camera>().orthographicSize = 2;

        // A head-up display over a unit at (2, 1): 200x100 canvas units at 0.01 world units each.
        var hud = new GameObject("HUD", typeof(RectTransform));
        var canvas = hud.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)hud.transform;
        rt.sizeDelta = new Vector2(200, 100);
        rt.localScale = new Vector3(0.01f, 0.01f, 1);
        rt.position = new Vector3(2, 1, 0);

        _bar = new GameObject("Bar", typeof(RectTransform)).AddComponent<Image>();
        var bar = _bar.rectTransform;
        bar.SetParent(rt, false);
        // Anchors at opposite corners with no extra size stretch the bar over the whole canvas.
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = Vector2.One;
        bar.sizeDelta = Vector2.Zero;
        _bar.color = Color.red;

        _name = new GameObject("Name", typeof(RectTransform)).AddComponent<Text>();
        _name.rectTransform.SetParent(rt, false);
        // The name lies over the bar, so it is kept out of raycasts and clicks reach the bar.
        _name.raycastTarget = false;
        _name.text = "Hero";
        _name.fontSize = 20;
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void AWorldCanvasIsSeenThroughTheCamera()
    {
        _ui.Frames();
        var rect = Assert.Single(_ui.Renderer.LastFrame.OfType<RectCommand>());
        // Centre (2, 1) is screen (220, 60); 2 x 1 world units are 120 x 60 pixels.
        Assert.Equal(new Rect(160, 30, 120, 60), rect.Rect);
        var text = Assert.Single(_ui.Renderer.LastFrame.OfType<TextCommand>());
        // Font size 20 at scale 0.01 and 60 pixels per unit gives 12 pixels.
        Assert.Equal(12f, text.Layout.Glyphs[0].Size, 3);
    }

    [Fact]
    public void WorldCanvasesDrawUnderScreenCanvasesAndTakeClicksThroughTheCamera()
    {
        var clicks = 0;
        _bar.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Added after the bar and kept in the screen corner, away from the click point.
        _ui.Widget<Image>("Overlay", 0, 0, 50, 50);
        _ui.Frames();
        var rects = _ui.Renderer.LastFrame.OfType<RectCommand>().ToList();
        Assert.Equal(Color.red, rects[0].Color);
        Assert.Equal(Color.white, rects[1].Color);

        // Pointer coordinates run upwards while recorded rectangles run downwards, so the bar's
        // centre at y 60 is 240 - 60 = 180 here.
        Assert.Same(_bar, EventSystem.Raycast(new Vector2(220, 180)));
        _ui.Click(220, 180);
        Assert.Equal(1, clicks);
    }
}
