/*
 * Covers which widget the pointer hits and what a button does with it. Targets are placed at known
 * screen positions with y up, then tests either ask EventSystem.Raycast for the topmost graphic or
 * send a press and release through UiWorld.Click and look at the list of clicked names. The last
 * test follows the hover and press states through to the drawn colour. A raycast here comes after
 * a frame has been run, so that the layout is in place.
 */
using System.Numerics;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

public sealed class HitTestTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Puts a button on an image that serves as its hit area. A click appends the button's name to
    /// the shared list, so the list shows both which buttons fired and in what order.
    /// </summary>
    private Button ButtonAt(string name, float x, float y, float w, float h, List<string> clicks)
    {
        var image = _ui.Widget<Image>(name, x, y, w, h);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void TheLaterSiblingIsOnTopAndTakesTheClick()
    {
        var clicks = new List<string>();
        ButtonAt("Under", 10, 10, 100, 100, clicks);
        ButtonAt("Over", 50, 50, 100, 100, clicks);
        _ui.Frames();

        // The squares span 10 to 110 and 50 to 150, so (60, 60) lies in both and the later sibling
        // wins, while (20, 20) lies in the first one alone.
        Assert.Equal("Over", EventSystem.Raycast(new Vector2(60, 60))?.name);
        Assert.Equal("Under", EventSystem.Raycast(new Vector2(20, 20))?.name);
        _ui.Click(60, 60);
        _ui.Click(20, 20);
        Assert.Equal(["Over", "Under"], clicks);
    }

    public static TheoryData<string> Blockers => new() { "not a target", "inactive", "disabled", "group lets rays through" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void WidgetsThatAreNotLiveTargetsLetThePointerThrough(string how)
    {
        var clicks = new List<string>();
        ButtonAt("Under", 10, 10, 100, 100, clicks);
        var cover = _ui.Widget<Image>("Cover", 0, 0, 200, 200);
        // Each case takes the cover out of hit testing by a different route. The names must match
        // the Blockers strings; the group case falls to the default branch, as would any misspelt
        // or newly added name.
        switch (how)
        {
            case "not a target": cover.raycastTarget = false; break;
            case "inactive": cover.gameObject.SetActive(false); break;
            case "disabled": cover.enabled = false; break;
            default: cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
        }
        _ui.Click(50, 50);
        Assert.Equal(["Under"], clicks);
    }

    [Fact]
    public void ACoverThatIsATargetSwallowsTheClick()
    {
        var clicks = new List<string>();
        ButtonAt("Under", 10, 10, 100, 100, clicks);
        // The cover has no button, so nothing handles the click, but being the topmost target is
        // enough to keep it from the button beneath.
        _ui.Widget<Image>("Cover", 0, 0, 200, 200);
        _ui.Click(50, 50);
        Assert.Empty(clicks);
    }

    [Fact]
    public void AHigherSortingCanvasIsOnTopWhateverItsCreationOrder()
    {
        var clicks = new List<string>();
        var overlay = new GameObject("Overlay", typeof(RectTransform)).AddComponent<Canvas>();
        // Without scaling, one canvas unit stays one screen pixel, so the click at (50, 50) lands
        // inside the 100x100 image.
        overlay.scaleWithScreenSize = false;
        // The overlay is created before the Base button, so creation order would not put it on
        // top; the sorting order has to.
        overlay.sortingOrder = 10;
        var top = _ui.Widget<Image>("Top", 0, 0, 100, 100, overlay.transform);
        top.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks.Add("Top"));
        ButtonAt("Base", 0, 0, 100, 100, clicks);

        _ui.Click(50, 50);
        Assert.Equal(["Top"], clicks);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameButton()
    {
        var clicks = new List<string>();
        ButtonAt("A", 0, 0, 50, 50, clicks);
        ButtonAt("B", 100, 0, 50, 50, clicks);
        // The press lands in A (x 0 to 50) and the release in B (x 100 to 150), so neither fires.
        // The second click moves by ten units but stays inside A, and still counts.
        _ui.Click(new Vector2(10, 10), new Vector2(110, 10));
        Assert.Empty(clicks);
        _ui.Click(new Vector2(10, 10), new Vector2(20, 20));
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void AClickOnAChildGraphicReachesTheButtonOnItsParent()
    {
        var clicks = new List<string>();
        var button = ButtonAt("Button", 0, 0, 200, 100, clicks);
        var label = _ui.Widget<Text>("Label", 20, 20, 100, 30, button.transform);
        _ui.Frames();
        // The raycast returns the label itself, not the button. The click then has to climb from
        // the hit graphic to the nearest handler among its parents.
        Assert.Same(label, EventSystem.Raycast(new Vector2(30, 30)));
        _ui.Click(30, 30);
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresClicks()
    {
        var clicks = new List<string>();
        ButtonAt("Off", 0, 0, 100, 100, clicks).interactable = false;
        var grouped = ButtonAt("InGroup", 150, 0, 100, 100, clicks);
        // The button's own flag stays on here; it is the CanvasGroup that switches it off, so both
        // ways of disabling a button are covered.
        grouped.gameObject.AddComponent<CanvasGroup>().interactable = false;
        _ui.Click(50, 50);
        _ui.Click(200, 50);
        Assert.Empty(clicks);
    }

    [Fact]
    public void AMaskHidesItsChildrenFromThePointerOutsideIt()
    {
        var viewport = _ui.Child("Viewport", 0, 0, 100, 100);
        viewport.AddComponent<RectMask2D>();
        var row = _ui.Widget<Image>("Row", 0, 50, 100, 150, viewport.transform);
        _ui.Frames();
        // The row spans y 50 to 200 but the viewport ends at 100. The point at y 80 is inside
        // both; the one at y 150 is on the row but outside the mask, so nothing is hit.
        Assert.Same(row, EventSystem.Raycast(new Vector2(50, 80)));
        Assert.Null(EventSystem.Raycast(new Vector2(50, 150)));
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        // Tells UiWorld that logged errors are expected in this test, since the throwing listener
        // is meant to produce one.
        _ui.ExpectErrors();
        var clicks = new List<string>();
        var button = ButtonAt("B", 0, 0, 100, 100, clicks);
        button.onClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        button.onClick.AddListener(() => clicks.Add("after"));
        _ui.Click(50, 50);
        // The throwing listener sits between two working ones, so "after" appears in the list only
        // if the event carries on past the exception.
        Assert.Equal(["B", "after"], clicks);
        Assert.Contains(_ui.Log.Lines, l => l.Text.Contains("broken handler"));
    }

    [Fact]
    public void TheButtonTintsItsGraphicOnHoverAndPress()
    {
        var clicks = new List<string>();
        var button = ButtonAt("B", 0, 0, 100, 100, clicks);
        var image = button.GetComponent<Image>()!;
        // Single also requires that the frame holds exactly one rectangle, so another drawn image
        // in this scene would break the helper.
        Color Drawn() => _ui.Renderer.LastFrame.OfType<Zanvoria.Engine.Rendering.RectCommand>().Single().Color;

        _ui.Pointer.MousePosition = new Vector2(300, 200);
        _ui.Frames(2);
        Assert.Equal(button.colors.normalColor, Drawn());
        _ui.Pointer.MousePosition = new Vector2(50, 50);
        _ui.Frames(2);
        Assert.Equal(button.colors.highlightedColor, Drawn());
        _ui.Pointer.PressMouse(0);
        _ui.Frames(2);
        Assert.Equal(button.colors.pressedColor, Drawn());
        _ui.Pointer.ReleaseMouse(0);
        // The pointer is still over the button, so the disabled colour must win over the
        // highlighted one.
        button.interactable = false;
        _ui.Frames(2);
        Assert.Equal(button.colors.disabledColor, Drawn());
        // The tint is applied when drawing and must not be written into the image's own colour,
        // which belongs to the user of the widget.
        Assert.Equal(Color.white, image.color);
    }
}
