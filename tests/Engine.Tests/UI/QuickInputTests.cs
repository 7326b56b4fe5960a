/*
 * Checks that input which starts and ends between two frames isn't lost, and that text fields
 * handle editing keys, the clipboard and Tab. The tests feed a simulated pointer and keyboard
 * through UiWorld.Pointer and then step frames, because queued input takes effect when a frame
 * runs. A quick press is spread over frames: down in the first, up in the second. The helpers
 * NewField, Tap and QuickClick wrap this stepping for the text field tests.
 */
using System.Numerics;
using Zanvoria.Engine.Input;
using Zanvoria.Engine.UI;
using EngineInput = Zanvoria.Engine.Input.Input;

namespace Zanvoria.Engine.Tests.UI;

/// <summary>Presses that go down and up between two frames, and the editing keys of text fields.</summary>
public sealed class QuickInputTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Logs the pointer callbacks in the order they arrive, so that a missing, repeated or
    /// misplaced event shows up in one comparison.
    /// </summary>
    private sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    [Fact]
    public void AClickWithinOneFrame_GivesDownUpAndClickInOrder()
    {
        var target = _ui.Widget<Image>("Target", 10, 10, 50, 50);
        var recorder = target.gameObject.AddComponent<PointerRecorder>();
        _ui.Pointer.MousePosition = new Vector2(30, 30);
        _ui.Frames();

        // Press and release are both queued before the next frame. Down must be visible in one
        // frame and up in the following one, or code polling once a frame would miss the click.
        _ui.Pointer.ClickMouse(0);
        _ui.Frames();
        Assert.True(EngineInput.GetMouseButtonDown(0));
        _ui.Frames();
        Assert.True(EngineInput.GetMouseButtonUp(0));
        // The extra frames would expose a repeated event, as the list must still hold exactly
        // three entries.
        _ui.Frames(3);
        Assert.Equal(["down", "up", "click"], recorder.Events);
    }

    [Fact]
    public void ATapWithinOneFrame_BeginsAndEndsTheTouchAndClicks()
    {
        var target = _ui.Widget<Image>("Target", 10, 10, 50, 50);
        var recorder = target.gameObject.AddComponent<PointerRecorder>();
        // The finger id is 3, but GetTouch takes an index among the current touches, so the test
        // reads it back at 0.
        _ui.Pointer.TouchDown(3, new Vector2(20, 20));
        _ui.Pointer.TouchUp(3);
        _ui.Frames();
        Assert.Equal(TouchPhase.Began, EngineInput.GetTouch(0).phase);
        _ui.Frames();
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).phase);
        _ui.Frames();
        Assert.Equal(0, EngineInput.touchCount);
        Assert.Equal(["down", "up", "click"], recorder.Events);
    }

    [Fact]
    public void AKeyTappedWithinOneFrame_IsDownOnceThenUp()
    {
        _ui.Pointer.Press(KeyCode.Space);
        _ui.Pointer.Release(KeyCode.Space);
        _ui.Frames();
        Assert.True(EngineInput.GetKeyDown(KeyCode.Space));
        _ui.Frames();
        Assert.True(EngineInput.GetKeyUp(KeyCode.Space));
        _ui.Frames();
        Assert.False(EngineInput.GetKey(KeyCode.Space));
    }

    /// <summary>
    /// Builds an input field with a child text to show its content. The child's raycastTarget is
    /// off so that clicks land on the field's image instead of the text lying over it.
    /// </summary>
    private InputField NewField(string name, float y, string text = "")
    {
        var field = _ui.Widget<Image>(name, 0, y, 200, 40).gameObject.AddComponent<InputField>();
        var shown = _ui.Widget<Text>(name + "Text", 0, y, 200, 40, field.transform);
        shown.raycastTarget = false;
        field.textComponent = shown;
        field.text = text;
        return field;
    }

    /// <summary>
    /// Presses the keys together, so that a modifier and a letter form one shortcut, then releases
    /// them. The frame between the two steps makes the shortcut act while the keys are held, and
    /// the last frame lets the release register before the next tap.
    /// </summary>
    private void Tap(params KeyCode[] keys)
    {
        foreach (var k in keys)
            _ui.Pointer.Press(k);
        _ui.Frames();
        foreach (var k in keys)
            _ui.Pointer.Release(k);
        _ui.Frames();
    }

    /// <summary>
    /// Moves the pointer and runs a frame before clicking, then runs two more because the press and
    /// the release land in separate frames.
    /// </summary>
    private void QuickClick(float x, float y)
    {
        _ui.Pointer.MousePosition = new Vector2(x, y);
        _ui.Frames();
        _ui.Pointer.ClickMouse(0);
        _ui.Frames(2);
    }

    [Fact]
    public void Return_SubmitsTheTextAndEndsTheEdit()
    {
        var field = NewField("Account", 0);
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        QuickClick(150, 20);
        _ui.Pointer.Type("张三");
        _ui.Frames();
        Tap(KeyCode.Return);
        Assert.Equal(["张三"], submitted);
        Assert.False(field.isFocused);

        QuickClick(150, 20);
        // Here the newline arrives as a typed character instead of a key press and must submit as
        // well. The text is kept after the first submit, so the same string is sent again.
        _ui.Pointer.Type("\n");
        _ui.Frames();
        Assert.Equal(["张三", "张三"], submitted);
    }

    [Fact]
    public void SelectionShortcutsAndTheClipboard()
    {
        var field = NewField("Account", 0, "hello");
        QuickClick(150, 20);
        Tap(KeyCode.LeftControl, KeyCode.A);
        Assert.Equal("hello", field.selectedText);
        Tap(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("hello", _ui.Pointer.ClipboardText);
        // Typing replaces the selection. It was copied and not cut, so "hello" is still selected
        // at this point.
        _ui.Pointer.Type("x");
        _ui.Frames();
        Assert.Equal("x", field.text);

        Tap(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("xhello", field.text);
        // Shift is held across both arrow taps, so the selection grows leftwards from the caret at
        // the end of "xhello" by two letters, giving "lo".
        _ui.Pointer.Press(KeyCode.LeftShift);
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.LeftArrow);
        _ui.Pointer.Release(KeyCode.LeftShift);
        Assert.Equal("lo", field.selectedText);
        Tap(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal(("xhel", "lo"), (field.text, _ui.Pointer.ClipboardText));

        _ui.Pointer.ClipboardText = "a\nsecond line";
        Tap(KeyCode.Home);
        Tap(KeyCode.LeftControl, KeyCode.V);
        // Home puts the caret at the start. Only the part of the clipboard before the line break
        // is inserted, so "a" goes in front of "xhel".
        Assert.Equal("axhel", field.text);
    }

    [Fact]
    public void APasswordIsNeverCopied()
    {
        var field = NewField("Password", 0, "secret");
        field.contentType = InputContentType.Password;
        _ui.Pointer.ClipboardText = "before";
        QuickClick(150, 20);
        Tap(KeyCode.LeftControl, KeyCode.A);
        Tap(KeyCode.LeftControl, KeyCode.C);
        Tap(KeyCode.LeftControl, KeyCode.X);
        // The clipboard still holds its earlier text, so neither shortcut copied the password, and
        // the refused cut must not delete it from the field either.
        Assert.Equal(("before", "secret"), (_ui.Pointer.ClipboardText, field.text));
    }

    [Fact]
    public void AClickPlacesTheCaretInTheText()
    {
        var field = NewField("Account", 0, "abcdef");
        var shown = field.textComponent!;
        float wholeWidth = shown.preferredWidth;
        QuickClick(1, 20);
        Assert.Equal(0, field.caretPosition);
        // The whole text starts at the left edge, so half its width falls between c and d, which
        // is caret position 3. A click to the right of the text goes to the end, 6.
        QuickClick(wholeWidth / 2, 20);
        Assert.Equal(3, field.caretPosition);
        QuickClick(190, 20);
        Assert.Equal(6, field.caretPosition);
    }

    [Fact]
    public void Tab_MovesFromFieldToFieldToButton_AndReturnClicksTheButton()
    {
        var first = NewField("Account", 100);
        var second = NewField("Password", 50);
        var button = _ui.Widget<Image>("Login", 0, 0, 100, 40).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The point is at y 120, inside the first field, which spans 100 to 140. Tab then goes
        // down the column to the second field and the button.
        QuickClick(150, 120);
        Assert.True(first.isFocused);
        Tap(KeyCode.Tab);
        Assert.True(second.isFocused);
        Assert.False(first.isFocused);
        Tap(KeyCode.Tab);
        Assert.False(second.isFocused);
        Assert.True(button.isSelected);
        // Return acts on the selected button without the pointer. The count of exactly 1 also
        // rules out a second click when the key is released.
        Tap(KeyCode.Return);
        Assert.Equal(1, clicks);
        Tap(KeyCode.Tab);
        // The button is the last stop, so Tab wraps round to the first field.
        Assert.True(first.isFocused);
    }
}
