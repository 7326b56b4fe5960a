namespace Zanvoria.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it with the caret at the end; while focused it takes the characters typed
/// on the keyboard at the caret (up to <see cref="characterLimit"/>, 0 for none), Backspace and Delete remove the
/// character before and after it, the arrow keys, Home and End move it, Tab moves to the next field down the screen,
/// and Return, Escape or a press elsewhere ends the edit and raises <see cref="onEndEdit"/>. Every change of <see cref="text"/> raises <see cref="onValueChanged"/>.
/// <see cref="textComponent"/> shows the text (as '*' for passwords and PINs) and <see cref="placeholder"/> shows
/// while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDeselectHandler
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

    private static readonly List<InputField> Enabled = new();
    private int _caret;
    // What the text component was last given, and from what: the field refreshes it every frame.
    private (string Text, int Caret, bool Focused, bool Lit, InputContentType Type, char Asterisk)? _displayKey;
    private string _display = "";

    public bool isFocused { get; private set; }

    /// <summary>Where typing goes, as an index into <see cref="text"/>.</summary>
    public int caretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set => _caret = SnapToCharacter(Math.Clamp(value, 0, _text.Length));
    }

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
        _caret = _text.Length;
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

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnDeselect() => DeactivateInputField();

    /// <summary>Applies typed input at the caret: characters are inserted, '\b' deletes before it, '\n' or '\r' ends the edit.</summary>
    public void ProcessTyped(string typed)
    {
        if (!isFocused || string.IsNullOrEmpty(typed))
            return;
        string next = _text;
        int caret = caretPosition;
        bool end = false;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                int from = caret > 1 && char.IsLowSurrogate(next[caret - 1]) ? caret - 2 : caret - 1;
                if (from >= 0)
                {
                    next = next.Remove(from, caret - from);
                    caret = from;
                }
            }
            else if (c is '\n' or '\r')
            {
                end = true;
                break;
            }
            else if (Accepts(c, next, caret) && (characterLimit <= 0 || next.Length < characterLimit))
                next = next.Insert(caret++, c.ToString());
        }
        SetText(next, true);
        _caret = caret;
        if (end)
            DeactivateInputField();
    }

    protected override void Update()
    {
        if (isFocused)
        {
            ProcessTyped(Input.Input.inputString);
            if (isFocused)
                ProcessKeys();
        }
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Enabled.Add(this);
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Enabled.Remove(this);
        DeactivateInputField();
    }

    private void ProcessKeys()
    {
        if (Input.Input.GetKeyDown(Input.KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (Input.Input.GetKeyDown(Input.KeyCode.Tab))
        {
            FocusNext();
            return;
        }
        if (Input.Input.GetKeyDown(Input.KeyCode.LeftArrow))
            caretPosition = caretPosition - 1;
        if (Input.Input.GetKeyDown(Input.KeyCode.RightArrow))
            caretPosition = caretPosition + (caretPosition < _text.Length && char.IsHighSurrogate(_text[caretPosition]) ? 2 : 1);
        if (Input.Input.GetKeyDown(Input.KeyCode.Home))
            caretPosition = 0;
        if (Input.Input.GetKeyDown(Input.KeyCode.End))
            caretPosition = _text.Length;
        if (Input.Input.GetKeyDown(Input.KeyCode.Delete) && caretPosition < _text.Length)
        {
            int at = caretPosition;
            int length = char.IsHighSurrogate(_text[at]) && at + 1 < _text.Length ? 2 : 1;
            SetText(_text.Remove(at, length), true);
            _caret = at;
        }
    }

    /// <summary>Moves the edit to the next field below (or right of) this one on screen, wrapping to the first.</summary>
    private void FocusNext()
    {
        var order = Enabled.Where(f => f.isActiveAndEnabled && f.IsInteractable())
            .OrderByDescending(f => Math.Round(f.transform.position.Y, 1)).ThenBy(f => f.transform.position.X).ToList();
        int at = order.IndexOf(this);
        var next = order.Count > 1 ? order[(at + 1) % order.Count] : null;
        if (next == null || next == this)
            return;
        DeactivateInputField();
        next.ActivateInputField();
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
            int caret = caretPosition;
            bool focused = isFocused;
            // A caret inside the text stays lit, so the characters after it do not jump as it blinks.
            bool lit = focused && (caret < _text.Length || (int)(Time.unscaledTime * 2) % 2 == 0);
            var key = (_text, caret, focused, lit, contentType, asteriskChar);
            if (_displayKey == key)
                return _display;
            string before = Shown(_text[..caret]), after = Shown(_text[caret..]);
            _display = !focused ? before + after : lit ? before + "|" + after : before;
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
