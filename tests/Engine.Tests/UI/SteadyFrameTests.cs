/*
 * Builds one headless scene of sprites, images, text, a slider, an input field, a list and an
 * immediate-mode label, then checks what repeated frames cost and record. xUnit makes a new
 * instance for each test case, so the constructor builds the scene afresh and ends with a few
 * frames, leaving a recorded frame to start from. One test measures the bytes allocated while
 * nothing changes. The other alters one property, runs a frame and compares the command list with
 * a copy taken before. Both read that list from the renderer of the UiWorld, whose disposal also
 * fails the test on unexpected error lines.
 */
using System.Numerics;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tests.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

/// <summary>
/// A small scene with one of each drawn thing: a frame in which nothing changed must cost no managed memory, and a
/// frame in which something changed must still record the change (the recorder reuses last frame's commands).
/// </summary>
public sealed class SteadyFrameTests : IDisposable
{
    private readonly UiWorld _ui = new();
    private readonly Image _panel;
    private readonly Image _radial;
    private readonly Text _label;
    private readonly Slider _slider;
    private readonly SpriteRenderer _sprite;

    public SteadyFrameTests()
    {
        // The picture is encoded and decoded in memory, 16 x 16 pixels at four bytes each, so no
        // asset is needed on disk. Both sprites and the radial image use this one texture.
        var texture = Texture2D.FromPng("bar", PngEncoder.Encode(new byte[16 * 16 * 4], 16, 16))!;
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        _sprite = new GameObject("Unit").AddComponent<SpriteRenderer>();
        _sprite.sprite = Sprite.Create(texture);
        var behind = new GameObject("Behind").AddComponent<SpriteRenderer>();
        behind.sprite = Sprite.Create(texture);
        behind.sortingOrder = -1;

        _panel = _ui.Widget<Image>("Panel", 0, 0, 320, 240);
        // The alpha and the mask sit on the parent of the later widgets, so fading and clipping
        // are part of the frames that are measured.
        _panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        _panel.gameObject.AddComponent<RectMask2D>();
        _radial = _ui.Widget<Image>("Cooldown", 10, 10, 40, 40, _panel.transform);
        _radial.sprite = Sprite.Create(texture);
        _radial.type = ImageType.Filled;
        _radial.fillMethod = FillMethod.Radial360;
        _radial.fillAmount = 0.3f;
        var bar = _ui.Widget<Image>("Bar", 60, 10, 100, 10, _panel.transform);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.6f;
        var turned = _ui.Widget<Image>("Marker", 200, 10, 20, 20, _panel.transform);
        // Half a radian is about 29 degrees, so this marker is not an upright rectangle on screen.
        turned.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        _label = _ui.Widget<Text>("Status", 10, 100, 200, 60, _panel.transform);
        _label.font = SystemFonts.Mixed();
        _label.text = "正在加载 <color=#FFCC00>resources</color> 42%";
        _label.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        _slider = _ui.Widget<Image>("Loading", 10, 180, 200, 20, _panel.transform).gameObject.AddComponent<Slider>();
        var fillArea = _ui.Child("Fill Area", 10, 180, 200, 20, _slider.transform);
        _slider.fillRect = _ui.Widget<Image>("Fill", 10, 180, 200, 20, fillArea.transform).rectTransform;
        _slider.value = 0.25f;

        var field = _ui.Widget<Image>("Name", 220, 100, 90, 30, _panel.transform).gameObject.AddComponent<InputField>();
        field.textComponent = _ui.Widget<Text>("Typed", 220, 100, 90, 30, field.transform);
        field.text = "玩家一";
        // The focused field shows a caret: with the position at 1, the three characters are
        // recorded as 玩|家一.
        field.ActivateInputField();
        // A caret inside the text stays lit, so the shown text does not blink while the frames are counted.
        field.caretPosition = 1;

        var list = _ui.Widget<Image>("Rows", 220, 140, 90, 60, _panel.transform).gameObject.AddComponent<ListView>();
        var row = _ui.Widget<Image>("Row", 220, 140, 90, 20, list.transform).gameObject.AddComponent<ListItem>();
        // The row is only a template; inactive, it is not drawn beside the rows made from it.
        row.gameObject.SetActive(false);
        list.itemTemplates.Add(row);
        list.InitListView(50, (view, index) => view.NewListViewItem("Row"));

        new GameObject("Counter").AddComponent<FrameCounter>();
        // A test copies LastFrame before it runs a frame of its own, so frames must have been
        // recorded by now.
        _ui.Frames(5);
    }

    public void Dispose() => _ui.Dispose();

    private sealed class FrameCounter : Behaviour, IImmediateGui
    {
        /// <summary>
        /// Built once with the component, so OnGUI creates no style in a frame whose allocations
        /// are counted.
        /// </summary>
        private readonly GUIStyle _style = new() { fontSize = 20, font = SystemFonts.Mixed() };

        public void OnGUI() => GUI.Label(new Rect(0, 0, 200, 24), "60 FPS", _style);
    }

    [Fact]
    public void AFrameInWhichNothingChangedAllocatesNothing()
    {
        // The runtime may allocate once on this thread while it recompiles hot code in the first few
        // hundred frames; an allocation in the draw path shows in every window, so one clean window of
        // 20 frames out of a few is the proof.
        _ui.Frames(200);
        // Any value but zero lets the loop start.
        long allocated = -1;
        // Stops at the first window that allocates nothing. If all five allocate, the byte count
        // of the last one remains and the assertion reports it.
        for (int attempt = 0; attempt < 5 && allocated != 0; attempt++)
        {
            // The counter covers this thread alone, so work on other threads cannot disturb the
            // result. The LINQ checks below allocate, and so come after the measuring.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ui.Frames(20);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Contains(_ui.Renderer.LastFrame, c => c is TrianglesCommand);
        Assert.Contains(_ui.Renderer.LastFrame, c => c is ClipCommand);
        // Comparing the whole sequence fixes the draw order as well as the number of texts: the
        // immediate-mode label comes last, after the canvas.
        Assert.Equal(["正在加载 <color=#FFCC00>resources</color> 42%", "玩|家一", "60 FPS"],
            _ui.Renderer.LastFrame.OfType<TextCommand>().Select(c => c.Text));
        Assert.Equal(2, _ui.Renderer.LastFrame.OfType<TextureCommand>().Count());
    }

    /// <summary>
    /// Each name must match a case in the switch below. A name without one would change nothing,
    /// and Assert.Single would fail on an empty list.
    /// </summary>
    public static TheoryData<string> Changes() => ["panel colour", "radial fill", "label text", "slider value", "sprite position"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeBetweenSteadyFramesIsRecorded(string change)
    {
        // A copy is needed because the renderer can hand out the same list object again, as the
        // last assertion shows for an unchanged frame.
        var before = _ui.Renderer.LastFrame.ToArray();
        switch (change)
        {
            case "panel colour": _panel.color = Color.red; break;
            case "radial fill": _radial.fillAmount = 0.8f; break;
            case "label text": _label.text = "正在加载 43%"; break;
            case "slider value": _slider.value = 0.75f; break;
            case "sprite position": _sprite.transform.position = new Vector3(1, 0, 0); break;
        }
        _ui.Frames();

        var after = _ui.Renderer.LastFrame;
        // With equal counts, the two frames can be compared index by index.
        Assert.Equal(before.Length, after.Count);
        var changed = Enumerable.Range(0, after.Count).Where(i => !Equals(before[i], after[i])).ToList();
        // Exactly one command may differ. Had the old command been altered in place, both lists
        // would hold the same object, it would equal itself, and this would find nothing.
        var index = Assert.Single(changed);
        Assert.NotSame(before[index], after[index]);
        Assert.Equal(before[index].GetType(), after[index].GetType());

        // Once the change is recorded, a further quiet frame must give back the very same list.
        _ui.Frames();
        Assert.Same(after, _ui.Renderer.LastFrame);
    }
}
