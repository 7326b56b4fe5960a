/*
 * Turns key presses into edits of the text, caret and selection, and turns a click into a caret
 * index. While the field is focused, Update first runs ProcessTyped for characters and Backspace,
 * then ProcessKeys for the remaining keys. Insert and DeleteSelection both end in Replace, which
 * changes the text through SetText and then collapses the selection. A selection is the span
 * between _caret and _anchor, in either order.
 */
using System.Numerics;
using Zanvoria.Engine.Rendering;
using static Zanvoria.Engine.Input.Input;
using KeyCode = Zanvoria.Engine.Input.KeyCode;

namespace Zanvoria.Engine.UI;

public partial class InputField
{
    private bool IsSecret => contentType is InputContentType.Password or InputContentType.Pin;

    private void ProcessKeys()
    {
        // If ProcessTyped already took this press as a newline, the edit has ended and Update
        // skips this method, so it is not submitted twice.
        if (GetKeyDown(KeyCode.Return) || GetKeyDown(KeyCode.KeypadEnter))
        {
            Submit();
            return;
        }
        if (GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (GetKeyDown(KeyCode.Tab))
        {
            // Ending the edit first raises onEndEdit before the focus moves; a later OnDeselect
            // then finds isFocused false and does nothing.
            DeactivateInputField();
            MoveFocusToNext();
            return;
        }
        if (controlHeld)
        {
            ProcessShortcuts();
            return;
        }
        bool extend = shiftHeld;
        if (GetKeyDown(KeyCode.LeftArrow))
            MoveCaret(caretPosition - (caretPosition > 1 && char.IsLowSurrogate(_text[caretPosition - 1]) ? 2 : 1), extend, -1);
        // A surrogate pair needs a step of 2: a step of 1 would land inside it, and the
        // caretPosition setter would snap back to where the caret was.
        if (GetKeyDown(KeyCode.RightArrow))
            MoveCaret(caretPosition + (caretPosition < _text.Length && char.IsHighSurrogate(_text[caretPosition]) ? 2 : 1), extend, +1);
        if (GetKeyDown(KeyCode.Home))
            MoveCaret(0, extend, 0);
        if (GetKeyDown(KeyCode.End))
            MoveCaret(_text.Length, extend, 0);
        // DeleteSelection comes first, so with a selection only that is removed and the character
        // after it stays.
        if (GetKeyDown(KeyCode.Delete) && !DeleteSelection() && caretPosition < _text.Length)
        {
            int at = caretPosition;
            int length = char.IsHighSurrogate(_text[at]) && at + 1 < _text.Length ? 2 : 1;
            Replace(at, at + length, "");
        }
    }

    private void ProcessShortcuts()
    {
        if (GetKeyDown(KeyCode.A))
        {
            // Sets the fields directly, because the caretPosition setter would move the anchor too
            // and leave nothing selected.
            _anchor = 0;
            _caret = _text.Length;
        }
        else if (GetKeyDown(KeyCode.C))
            Copy();
        else if (GetKeyDown(KeyCode.X))
        {
            // Cuts only what was copied, so Ctrl+X on a password or PIN leaves the text alone.
            if (Copy())
                DeleteSelection();
        }
        else if (GetKeyDown(KeyCode.V))
            Paste(clipboardText);
    }

    /// <summary>Copies the selection; a password or PIN is never put on the clipboard.</summary>
    private bool Copy()
    {
        if (IsSecret || SelectionStart == SelectionEnd)
            return false;
        clipboardText = selectedText;
        return true;
    }

    /// <summary>Inserts what the field accepts of pasted text: one line, characters its content type allows.</summary>
    private void Paste(string pasted)
    {
        var line = pasted.Split('\n', '\r')[0];
        // Each character is checked against the text as it stands by then, so pasting "1.2.3" into
        // an empty decimal field gives "1.23". The first one inserted replaces the selection.
        foreach (char c in line)
            if (Accepts(c, _text, SelectionStart))
                Insert(c.ToString());
    }

    private void MoveCaret(int to, bool extend, int direction)
    {
        // Without Shift, an arrow on a selection lands on the selection's edge in its direction.
        if (!extend && SelectionStart != SelectionEnd && direction != 0)
            to = direction < 0 ? SelectionStart : SelectionEnd;
        // Saved because setting caretPosition also moves the anchor. With anchor 1 and caret 3,
        // Shift+Right restores anchor 1 and selects 1 to 4.
        int anchor = selectionAnchorPosition;
        caretPosition = to;
        if (extend)
            _anchor = anchor;
    }

    private void Insert(string value)
    {
        int start = SelectionStart, end = SelectionEnd;
        // Counts the length after the selection is replaced: with a limit of 5, typing over two
        // characters of "hello" gives 4 and passes. A refused insert keeps the selection.
        if (characterLimit > 0 && _text.Length - (end - start) + value.Length > characterLimit)
            return;
        Replace(start, end, value);
    }

    private bool DeleteSelection()
    {
        if (SelectionStart == SelectionEnd)
            return false;
        Replace(SelectionStart, SelectionEnd, "");
        return true;
    }

    private void Replace(int start, int end, string value)
    {
        SetText(_text[..start] + value + _text[end..], !_batching);
        // Set after SetText, whose listeners may have changed the text again, hence the clamp to
        // its present length.
        _caret = _anchor = Math.Min(start + value.Length, _text.Length);
    }

    private void Submit()
    {
        // Listeners run while the field is still focused, and onEndEdit then gets any text they
        // set.
        onSubmit.Invoke(_text);
        DeactivateInputField();
    }

    /// <summary>The caret index nearest to a screen point (pixels, y up) on the shown text.</summary>
    private int CaretAt(Vector2 screenPoint)
    {
        if (!Exists(textComponent) || textComponent!.ResolvedFont is not { } font || _text.Length == 0)
            return _text.Length;
        var rt = textComponent.rectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float left = corners[0].X, right = corners[2].X;
        // Converts layout units to screen pixels: a rectangle 200 wide that spans 400 pixels gives
        // 2.
        float scale = rt.rect.width > 0 ? (right - left) / rt.rect.width : 1f;
        // Measures the text as shown, so in a password the widths are those of the mask
        // characters.
        float Width(int length) =>
            TextLayout.PreferredWidth(font, [new TextRun(Shown(_text[..length]), Color.white, textComponent.fontSize)]) * scale;
        float full = Width(_text.Length);
        if (full <= 0)
            return _text.Length;
        float start = ((int)textComponent.alignment % 3) switch
        {
            1 => (left + right - full) / 2,
            2 => right - full,
            _ => left,
        };
        float x = screenPoint.X - start;
        int best = 0;
        float bestDistance = float.MaxValue;
        // Includes the index after the last character and skips those inside a surrogate pair.
        // With widths 0, 10, 20 and x at 14, the distances 14, 4, 6 pick index 1; a tie keeps the
        // earlier index.
        for (int i = 0; i <= _text.Length; i++)
        {
            if (i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]))
                continue;
            float distance = Math.Abs(Width(i) - x);
            if (distance < bestDistance)
                (best, bestDistance) = (i, distance);
        }
        return best;
    }
}
