/*
 * Checks how CCanvasAlpha passes its alpha and its blocksRaycasts flag on to the graphics of a
 * panel. The constructor builds a panel with its own image, an active child and an inactive
 * grandchild, adds the fade last and runs one frame so that the start values are applied. After
 * that a test sets a field, steps a frame and reads the renderers' alpha or the background's
 * raycastTarget, since setting a field changes nothing by itself.
 */
using Zanvoria.Engine;
using Zanvoria.Engine.UI;

namespace Zanvoria.Client.Tests.Widgets;

public sealed class CanvasAlphaTests : IDisposable
{
    private readonly WidgetWorld _w = new();
    private readonly GameObject _panel;
    private readonly CCanvasAlpha _fade;
    private readonly Image _background;
    private readonly Image _child;
    private readonly Image _hidden;

    public CanvasAlphaTests()
    {
        _panel = _w.Rect("Panel");
        _background = _panel.AddComponent<Image>();
        _child = _w.Rect("Icon", parent: _panel.transform).AddComponent<Image>();
        _hidden = _w.Rect("Hidden", parent: _child.transform).AddComponent<Image>();
        // Switched off before the fade is added, so it is inactive whenever the fade looks for
        // renderers.
        _hidden.gameObject.SetActive(false);
        _fade = _panel.AddComponent<CCanvasAlpha>();
        _w.Frames();
    }

    public void Dispose() => _w.Dispose();

    private static float Alpha(Graphic g) => g.canvasRenderer.GetAlpha();

    [Fact]
    public void AChangedAlphaReachesEveryActiveRendererInTheNextFrame()
    {
        _fade.alpha = 0.5f;
        Assert.Equal(1f, Alpha(_child));

        _w.Frames();

        // The inactive image keeps alpha 1 while the panel and its active child take 0.5.
        Assert.Equal((0.5f, 0.5f, 1f), (Alpha(_background), Alpha(_child), Alpha(_hidden)));
    }

    [Fact]
    public void ARendererAddedLaterGetsTheAlphaAtTheNextChangeOrWhenThePanelIsEnabledAgain()
    {
        _fade.alpha = 0.5f;
        _w.Frames();
        Image late = _w.Rect("Late", parent: _panel.transform).AddComponent<Image>();
        // The alpha has not changed since the last frame, so nothing is written and the new image
        // stays at 1.
        _w.Frames();
        Assert.Equal(1f, Alpha(late));

        // Enabling again applies the current alpha at once, to the late image too; no frame runs
        // before the check.
        _fade.enabled = false;
        _fade.enabled = true;
        Assert.Equal(0.5f, Alpha(late));

        Image later = _w.Rect("Later", parent: _panel.transform).AddComponent<Image>();
        // A changed value reaches images added since the last change, without switching the panel
        // off and on.
        _fade.alpha = 0.25f;
        _w.Frames();
        Assert.Equal((0.25f, 0.25f), (Alpha(late), Alpha(later)));
    }

    [Fact]
    public void TheBackgroundCatchesClicksAsBlocksRaycastsSays()
    {
        Assert.True(_background.raycastTarget);

        _fade.blocksRaycasts = false;
        _w.Frames();
        Assert.False(_background.raycastTarget);

        _fade.blocksRaycasts = true;
        _w.Frames();
        Assert.True(_background.raycastTarget);
    }

    [Fact]
    public void APanelWithoutAnImageStillFades()
    {
        GameObject bare = _w.Rect("Bare");
        Image icon = _w.Rect("Icon", parent: bare.transform).AddComponent<Image>();
        CCanvasAlpha fade = bare.AddComponent<CCanvasAlpha>();
        fade.alpha = 0f;
        fade.blocksRaycasts = false;

        _w.Frames(2);

        Assert.Equal(0f, Alpha(icon));
        // The flag acts only on an image of the panel itself. This panel has none, so the child's
        // raycastTarget stays true.
        Assert.True(icon.raycastTarget);
    }

    [Fact]
    public void AtStartTheTemplatesValuesAreApplied()
    {
        GameObject panel = _w.Rect("Closed");
        Image background = panel.AddComponent<Image>();
        // While the panel is inactive the new component does not wake, so both fields are set
        // before it starts, as with values read from a template.
        panel.SetActive(false);
        CCanvasAlpha fade = panel.AddComponent<CCanvasAlpha>();
        fade.alpha = 0.3f;
        fade.blocksRaycasts = false;

        panel.SetActive(true);
        _w.Frames();

        Assert.Equal(0.3f, Alpha(background));
        Assert.False(background.raycastTarget);
    }
}
