namespace Zanvoria.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it with the caret where it was clicked; while focused it takes the characters
/// typed on the keyboard (composed ones included) at the caret or over the selection (up to
/// <see cref="characterLimit"/>, 0 for none), Backspace and Delete remove the selection or the character before and
/// after the caret, the arrow keys, Home and End move it (with Shift they select), Ctrl+A selects all, Ctrl+C, Ctrl+X
/// and Ctrl+V copy, cut and paste through the system clipboard (secrets are never copied), and Tab moves to the next
/// field or button. Return raises <see cref="onSubmit"/> and ends the edit; Escape or a press elsewhere ends it too.
/// Each end raises <see cref="onEndEdit"/>; every change of <see cref="text"/> raises <see cref="onValueChanged"/>.
/// <see cref="textComponent"/> shows the text (as '*' for passwords and PINs) and <see cref="placeholder"/> shows
/// while it is empty.
/// </summary>
public partial class InputField : Selectable, IPointerClickHandler, IDeselectHandler
{
    public Text? textComponent;

    public Graphic? placeholder;

    public int characterLimit;

    public InputContentType contentType = InputContentType.Standard;

    /// <summary>The mask character for passwords; set from code (templates carry no character values).</summary>
    [NonSerialized]
    public char asteriskChar = '*';

    [SerializeField]
    private string _text = "";

    public UIEvent<string> onValueChanged = new();

    public UIEvent<string> onEndEdit = new();

    /// <summary>Raised with the text when the player presses Return while editing (before <see cref="onEndEdit"/>).</summary>
    public UIEvent<string> onSubmit = new();

    private int _caret;
    private int _anchor;
    private bool _batching;
    // What the text component was last given, and from what: the field refreshes it every frame.
    private (string Text, int Caret, int Anchor, bool Focused, bool Lit, InputContentType Type, char Asterisk)? _displayKey;
    private string _display = "";

    public bool isFocused { get; private set; }

    /// <summary>Where typing goes, as an index into <see cref="text"/>.</summary>
    public int caretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set => _caret = _anchor = SnapToCharacter(Math.Clamp(value, 0, _text.Length));
    }

    /// <summary>The end of the selection that stays put while Shift+arrows move the caret; equal to the caret when nothing is selected.</summary>
    public int selectionAnchorPosition
    {
        get => Math.Clamp(_anchor, 0, _text.Length);
        set => _anchor = SnapToCharacter(Math.Clamp(value, 0, _text.Length));
    }

    /// <summary>The selected text, "" when nothing is selected.</summary>
    public string selectedText => _text[SelectionStart..SelectionEnd];

    private int SelectionStart => Math.Min(caretPosition, selectionAnchorPosition);

    private int SelectionEnd => Math.Max(caretPosition, selectionAnchorPosition);

    public string text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    /// <summary>Changes the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable())
            return;
        isFocused = true;
        _caret = _anchor = _text.Length;
        EventSystem.current?.SetSelectedGameObject(gameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ActivateInputField();
        if (isFocused)
            caretPosition = CaretAt(eventData.position);
    }

    public void OnDeselect() => DeactivateInputField();

    /// <summary>
    /// Applies typed input at the caret: characters replace the selection or are inserted, '\b' deletes the selection
    /// or the character before the caret, '\n' or '\r' submits and ends the edit.
    /// </summary>
    public void ProcessTyped(string typed)
    {
        if (!isFocused || string.IsNullOrEmpty(typed))
            return;
        bool submit = false;
        // One frame's typing is one change for the listeners.
        string before = _text;
        _batching = true;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (!DeleteSelection())
                {
                    int caret = caretPosition;
                    int from = caret > 1 && char.IsLowSurrogate(_text[caret - 1]) ? caret - 2 : caret - 1;
                    if (from >= 0)
                        Replace(from, caret, "");
                }
            }
            else if (c is '\n' or '\r')
            {
                submit = true;
                break;
            }
            else if (Accepts(c, _text, SelectionStart))
                Insert(c.ToString());
        }
        _batching = false;
        if (_text != before)
            onValueChanged.Invoke(_text);
        if (submit)
            Submit();
    }

    protected override void Update()
    {
        if (isFocused)
        {
            ProcessTyped(Input.Input.inputString);
            if (isFocused && !FocusMovedThisFrame)
                ProcessKeys();
        }
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    private int SnapToCharacter(int index) =>
        index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) ? index - 1 : index;

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (value == _text)
            return;
        _text = value;
        Refresh();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private bool Accepts(char c, string current, int caret) => char.IsControl(c) ? false : contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !current.Contains('-')),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !current.Contains('-'))
            || (c == '.' && !current.Contains('.')),
        InputContentType.Pin => char.IsAsciiDigit(c),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    /// <summary>What the text component shows: the text, masked for secrets, with a blinking caret while focused.</summary>
    internal string DisplayText
    {
        get
        {
            int caret = caretPosition, anchor = selectionAnchorPosition;
            bool focused = isFocused;
            // A caret inside the text stays lit, so the characters after it do not jump as it blinks.
            bool lit = focused && (caret < _text.Length || (int)(Time.unscaledTime * 2) % 2 == 0);
            var key = (_text, caret, anchor, focused, lit, contentType, asteriskChar);
            if (_displayKey == key)
                return _display;
            if (focused && anchor != caret)
            {
                // The text component draws plain text, so a selection shows between brackets.
                int start = Math.Min(caret, anchor), end = Math.Max(caret, anchor);
                _display = Shown(_text[..start]) + "[" + Shown(_text[start..end]) + "]" + Shown(_text[end..]);
            }
            else
            {
                string before = Shown(_text[..caret]), after = Shown(_text[caret..]);
                _display = !focused ? before + after : lit ? before + "|" + after : before;
            }
            _displayKey = key;
            return _display;
        }
    }

    private string Shown(string part) =>
        contentType is InputContentType.Password or InputContentType.Pin
            ? new string(asteriskChar, new System.Globalization.StringInfo(part).LengthInTextElements)
            : part;

    private void Refresh()
    {
        if (Exists(textComponent))
        {
            textComponent!.supportRichText = false;
            textComponent.text = DisplayText;
        }
        if (Exists(placeholder))
            placeholder!.enabled = _text.Length == 0 && !isFocused;
    }
}
