/*
 * Checks sliders, toggles, input fields, opacity and text drawing by running frames of a headless
 * canvas and reading back widget state and recorded draw commands. A test builds its widgets
 * through _ui, often with NewSlider or NewInput, scripts the pointer or keys, and calls Frames so
 * that the script is taken in and the scene is drawn. The canvas is unscaled, so a canvas unit is
 * a screen pixel and expected values follow from plain pixel positions. xUnit creates a new
 * instance for each test case, so no world is shared, and Dispose fails a test that logged
 * unexpected errors.
 */
using System.Numerics;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace Zanvoria.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The slider is 200 pixels wide with its left edge at x = 0, so a pointer at x should give the
    /// value x / 200. The fill and handle sit in areas as wide as the slider, which lets tests read
    /// their anchors as fractions of the whole track.
    /// </summary>
    private (Slider Slider, RectTransform Fill, RectTransform Handle) NewSlider()
    {
        var slider = _ui.Widget<Image>("Slider", 0, 0, 200, 20).gameObject.AddComponent<Slider>();
        var fillArea = _ui.Child("Fill Area", 0, 0, 200, 20, slider.transform);
        var fill = (RectTransform)_ui.Widget<Image>("Fill", 0, 0, 200, 20, fillArea.transform).transform;
        var slideArea = _ui.Child("Handle Slide Area", 0, 0, 200, 20, slider.transform);
        var handle = (RectTransform)_ui.Widget<Image>("Handle", 0, 0, 10, 20, slideArea.transform).transform;
        slider.fillRect = fill;
        slider.handleRect = handle;
        return (slider, fill, handle);
    }

    /// <summary>
    /// The range is left at its default, which the rows show to be 0 to 1: -3 reads back as 0, 9 as
    /// 1, and 0.5 is untouched.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-3f, 0f)]
    [InlineData(9f, 1f)]
    public void SliderValuesAreClampedToTheRange(float set, float read)
    {
        var (slider, _, _) = NewSlider();
        slider.value = set;
        Assert.Equal(read, slider.value);
    }

    [Fact]
    public void SliderRaisesItsEventOnlyWhenTheValueChanges()
    {
        var (slider, fill, handle) = NewSlider();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = 0.25f;
        slider.value = 0.25f;
        // 5 is clamped to 1 and raises the event. The 7 that follows is clamped to 1 as well,
        // equals the current value and so raises nothing, just like the second 0.25.
        slider.value = 5f;
        slider.value = 7f;
        // The silent setter adds nothing to the seen list but must still move the fill and handle.
        // No frame runs before the anchors are read, so the setter itself has to update them.
        slider.SetValueWithoutNotify(0.75f);
        Assert.Equal([0.25f, 1f], seen);
        Assert.Equal(0.75f, fill.anchorMax.X);
        Assert.Equal(0.75f, handle.anchorMin.X);
    }

    [Fact]
    public void WholeNumberSlidersRoundAndNarrowingTheRangeReclamps()
    {
        var (slider, _, _) = NewSlider();
        // The maximum must be raised before the value is set, or 3.6 would be clamped to the
        // default maximum of 1 before rounding could give 4.
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
        // Lowering the maximum alone pulls the stored 4 down to 2, with no new assignment to
        // value. The slider is then at the end of its range, so the normalized value is 2 / 2 = 1.
        slider.maxValue = 2;
        Assert.Equal(2f, slider.value);
        Assert.Equal(1f, slider.normalizedValue);
    }

    [Fact]
    public void PressingAndDraggingSetTheValueUnderThePointer()
    {
        var (slider, _, _) = NewSlider();
        // One frame runs with the pointer resting on the slider before the press. The press at x =
        // 50 then gives 50 / 200 = 0.25, and the drag to 150 gives 0.75.
        _ui.Pointer.MousePosition = new Vector2(50, 10);
        _ui.Frames();
        _ui.Pointer.PressMouse(0);
        _ui.Frames();
        Assert.Equal(0.25f, slider.value, 3);
        _ui.Pointer.MousePosition = new Vector2(150, 10);
        _ui.Frames();
        Assert.Equal(0.75f, slider.value, 3);
        // x = 400 lies outside both the slider and the 320 pixel screen. The button is still held,
        // so the drag keeps its hold on the slider and the value stops at 1.
        _ui.Pointer.MousePosition = new Vector2(400, 10);
        _ui.Frames();
        Assert.Equal(1f, slider.value);
        _ui.Pointer.ReleaseMouse(0);
        _ui.Frames();
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckMark()
    {
        var toggle = _ui.Widget<Image>("Toggle", 0, 0, 40, 40).gameObject.AddComponent<Toggle>();
        var check = _ui.Widget<Image>("Checkmark", 5, 5, 30, 30, toggle.transform);
        // The check mark covers the point that is clicked. Taking it out of raycasts lets the
        // click reach the toggle's own image below it.
        check.raycastTarget = false;
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        // The toggle starts switched on, so the first click turns it off and hides the check mark.
        _ui.Click(20, 20);
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        _ui.Click(20, 20);
        // The second click switched the toggle on again. This call turns it off silently, so the
        // assignment after it changes nothing and raises no event, leaving only the two clicks in
        // the list.
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = false;
        Assert.Equal([false, true], seen);
    }

    /// <summary>
    /// Both texts cover the whole field and are taken out of raycasts, so a click anywhere in the
    /// 200x40 area hits the field's own image and focuses it.
    /// </summary>
    private (InputField Field, Text Shown, Text Placeholder) NewInput()
    {
        var field = _ui.Widget<Image>("Input", 0, 0, 200, 40).gameObject.AddComponent<InputField>();
        var shown = _ui.Widget<Text>("Text", 0, 0, 200, 40, field.transform);
        var placeholder = _ui.Widget<Text>("Placeholder", 0, 0, 200, 40, field.transform);
        shown.raycastTarget = placeholder.raycastTarget = false;
        placeholder.text = "Name";
        field.textComponent = shown;
        field.placeholder = placeholder;
        return (field, shown, placeholder);
    }

    [Fact]
    public void TypingGoesToTheFocusedFieldWithBackspaceAndLimit()
    {
        var (field, _, placeholder) = NewInput();
        field.characterLimit = 5;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);

        // No field has the focus yet, so these characters are dropped. They are not kept for later
        // either, since the text typed after the click starts with "abc".
        _ui.Pointer.Type("ignored");
        _ui.Frames();
        Assert.Equal("", field.text);

        _ui.Click(100, 20);
        Assert.True(field.isFocused);
        // Each piece is typed in a frame of its own, and each such frame raises one change event
        // with the whole new text.
        _ui.Pointer.Type("abc");
        _ui.Frames();
        _ui.Pointer.Type("\b");
        _ui.Frames();
        // The field holds "ab" at this point, so a limit of five leaves room for three of the five
        // characters: 中, 文 and x. The limit counts characters, not bytes.
        _ui.Pointer.Type("中文xyz");
        _ui.Frames();
        Assert.Equal("ab中文x", field.text);
        Assert.Equal(["abc", "ab", "ab中文x"], changes);
        Assert.False(placeholder.enabled);
    }

    [Fact]
    public void ReturnEndsTheEditAndAPressElsewhereToo()
    {
        var (field, _, placeholder) = NewInput();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        _ui.Click(100, 20);
        // The line break ends the edit and is not inserted, so the listener receives "hi" without
        // it.
        _ui.Pointer.Type("hi\n");
        _ui.Frames();
        Assert.False(field.isFocused);
        Assert.Equal(["hi"], ended);

        _ui.Click(100, 20);
        // (300, 200) is outside the field, so the press takes the focus away. The edit ends with
        // an event even though the text did not change, which gives the second "hi".
        _ui.Click(300, 200);
        Assert.False(field.isFocused);
        Assert.Equal(["hi", "hi"], ended);

        // The field is not focused here. Clearing its text from code is enough to bring the
        // placeholder back once a frame has run.
        field.text = "";
        _ui.Frames();
        Assert.True(placeholder.enabled);
    }

    [Fact]
    public void PasswordsShowOnlyMaskCharacters()
    {
        var (field, shown, _) = NewInput();
        field.contentType = InputContentType.Password;
        // Six characters become six mask characters in the shown text. The draw commands are
        // searched too, so the password must not reach the renderer through any text command
        // either.
        field.text = "s3cret";
        _ui.Frames();
        Assert.Equal("******", shown.text);
        Assert.DoesNotContain(_ui.Renderer.LastFrame.OfType<TextCommand>(), t => t.Text.Contains("s3cret"));
    }

    /// <summary>
    /// Characters that do not fit are dropped one by one and the rest is kept. "-12a.5" as an
    /// integer loses the letter and the point but keeps its leading minus, and "1.2.3" as a decimal
    /// keeps only the first point.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a.5", "-125")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(InputContentType.Pin, "12ab34", "1234")]
    [InlineData(InputContentType.Standard, "a\tb", "ab")]
    public void ContentTypesFilterWhatIsTyped(InputContentType type, string typed, string kept)
    {
        var (field, _, _) = NewInput();
        field.contentType = type;
        // The field is focused and fed directly, without the pointer or the input service, so no
        // frame is needed before its text is read.
        field.ActivateInputField();
        field.ProcessTyped(typed);
        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void OpacityMultipliesDownGroupsAndTheWidgetsOwnRenderer()
    {
        var outer = _ui.Child("Outer", 0, 0, 100, 100);
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = _ui.Child("Inner", 0, 0, 100, 100, outer.transform);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = _ui.Widget<Image>("Image", 0, 0, 100, 100, inner.transform);
        image.color = new Color(1, 0, 0, 0.8f);
        image.canvasRenderer.SetAlpha(0.5f);
        var detached = _ui.Child("Detached", 0, 0, 10, 10, inner.transform);
        var own = detached.AddComponent<CanvasGroup>();
        own.alpha = 0.6f;
        own.ignoreParentGroups = true;
        detached.AddComponent<Image>();

        _ui.Frames();
        var rects = _ui.Renderer.LastFrame.OfType<RectCommand>().ToList();
        // The image's colour alpha 0.8, its renderer's 0.5 and the two groups' 0.5 * 0.5 multiply
        // to 0.1. The second rectangle ignores the groups above it, so only its own group's 0.6
        // remains.
        Assert.Equal(0.8f * 0.5f * 0.25f, rects[0].Color.a, 4);
        Assert.Equal(0.6f, rects[1].Color.a, 4);
    }

    [Fact]
    public void TextDrawsItsStringColourAndPreferredWidth()
    {
        var text = _ui.Widget<Text>("Label", 0, 0, 300, 40);
        text.font = Font.FromFiles("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf");
        text.fontSize = 20;
        text.color = Color.green;
        text.text = "HP <color=#ff0000>中文</color>";
        _ui.Frames();
        var drawn = Assert.Single(_ui.Renderer.LastFrame.OfType<TextCommand>());
        // The command carries the string with its tags, while the layout has already applied them:
        // the last glyph is red although the command's colour is green.
        Assert.Equal(text.text, drawn.Text);
        Assert.Equal(Color.green, drawn.Color);
        Assert.Equal(Color.red, drawn.Layout.Glyphs[^1].Color);
        Assert.Equal("HP 中文", text.shownText);
        Assert.Equal(text.font.MeasureWidth("HP 中文", 20), text.preferredWidth, 3);
        // With rich text off the tags count as ordinary characters, so the preferred width grows
        // to that of the whole string. It is read without a frame, so it must follow the switch at
        // once.
        text.supportRichText = false;
        Assert.Equal(text.font.MeasureWidth(text.text, 20), text.preferredWidth, 3);
    }

    /// <summary>
    /// Each row brings the drawn alpha to 0.25 by a different route. The test compares the row name
    /// with "new colour" to choose its expected colours, so renaming that row means changing the
    /// test too.
    /// </summary>
    public static TheoryData<string, Action<Text>> Restyles => new()
    {
        { "fade by the renderer", t => t.canvasRenderer.SetAlpha(0.25f) },
        { "fade of a group", t => t.gameObject.AddComponent<CanvasGroup>().alpha = 0.25f },
        { "new colour", t => t.color = new Color(0, 0, 1, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Restyles))]
    public void AFadeOrColourChangeDrawsTheSameLayoutInTheNewColourAndTagsKeepTheirOwn(string what, Action<Text> restyle)
    {
        var text = _ui.Widget<Text>("Label", 0, 0, 300, 40);
        text.font = Font.FromFiles("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        text.fontSize = 20;
        text.color = Color.green;
        text.text = "HP <color=#ff0000>9</color>";
        _ui.Frames();
        var before = Assert.Single(_ui.Renderer.LastFrame.OfType<TextCommand>());

        restyle(text);
        _ui.Frames();

        var after = Assert.Single(_ui.Renderer.LastFrame.OfType<TextCommand>());
        // The same layout object must come back: a restyle changes only the colour and alpha the
        // command carries, and the text is not laid out again.
        Assert.Same(before.Layout, after.Layout);
        Assert.Equal(0.25f, after.Color.a, 4);
        Assert.Equal(what == "new colour" ? Color.blue with { a = 0.25f } : Color.green with { a = 0.25f }, after.Color);
        // A tag's colour replaces the text's colour, alpha included; only fades apply to it.
        Assert.Equal(what == "new colour" ? Color.red : Color.red with { a = 0.25f }, after.Layout.Glyphs[^1].DrawnColor(after.Tint, after.Alpha));
    }

    [Fact]
    public void TheCaretMovesWithArrowsAndEditsHappenAtIt()
    {
        var (field, shown, _) = NewInput();
        field.text = "ace";
        _ui.Click(100, 20);
        Assert.Equal(3, field.caretPosition);
        // Two steps left take the caret from 3 to 1, so "b" lands between "a" and "c" and the
        // caret moves on to 2, shown as a bar after "ab".
        Press(KeyCode.LeftArrow);
        Press(KeyCode.LeftArrow);
        _ui.Pointer.Type("b");
        _ui.Frames();
        Assert.Equal("abce", field.text);
        Assert.Equal("ab|ce", shown.text);
        // Delete removes the character after the caret, here "c", while backspace removes the one
        // before it.
        Press(KeyCode.Delete);
        Assert.Equal("abe", field.text);
        Press(KeyCode.Home);
        // At the start of the text backspace has nothing to remove, so only the ">" takes effect.
        _ui.Pointer.Type("\b>");
        _ui.Frames();
        Assert.Equal(">abe", field.text);
        Press(KeyCode.End);
        _ui.Pointer.Type("\b");
        _ui.Frames();
        Assert.Equal(">ab", field.text);
    }

    [Fact]
    public void TabMovesTheEditToTheNextFieldDownTheScreen()
    {
        var (lower, _, _) = NewInput();
        // This field is created after the lower one but sits 100 pixels higher, so Tab has to
        // follow the position on the screen and not the order of creation.
        var top = _ui.Widget<Image>("Account", 0, 100, 200, 40).gameObject.AddComponent<InputField>();
        var ended = new List<string>();
        top.onEndEdit.AddListener(ended.Add);
        _ui.Click(100, 120);
        Assert.True(top.isFocused);
        Press(KeyCode.Tab);
        Assert.False(top.isFocused);
        Assert.True(lower.isFocused);
        Assert.Single(ended);
    }

    /// <summary>
    /// The key is held for one frame and released in the next, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    private void Press(KeyCode key)
    {
        _ui.Pointer.Press(key);
        _ui.Frames();
        _ui.Pointer.Release(key);
        _ui.Frames();
    }
}
