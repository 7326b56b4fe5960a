namespace Zanvoria.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the characters typed on the keyboard (up to
/// <see cref="characterLimit"/>, 0 for none), Backspace deletes the last one, Return or a press elsewhere ends the
/// edit and raises <see cref="onEndEdit"/>. Every change of <see cref="text"/> raises <see cref="onValueChanged"/>.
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

    public bool isFocused { get; private set; }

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

    /// <summary>Applies typed input: characters are added, '\b' deletes, '\n' or '\r' ends the edit.</summary>
    public void ProcessTyped(string typed)
    {
        if (!isFocused || string.IsNullOrEmpty(typed))
            return;
        string next = _text;
        bool end = false;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (next.Length > 0)
                    next = next[..(char.IsLowSurrogate(next[^1]) && next.Length > 1 ? next.Length - 2 : next.Length - 1)];
            }
            else if (c is '\n' or '\r')
            {
                end = true;
                break;
            }
            else if (Accepts(c, next) && (characterLimit <= 0 || next.Length < characterLimit))
                next += c;
        }
        SetText(next, true);
        if (end)
            DeactivateInputField();
    }

    protected override void Update()
    {
        if (isFocused)
        {
            ProcessTyped(Input.Input.inputString);
            if (isFocused && Input.Input.GetKeyDown(Input.KeyCode.Escape))
                DeactivateInputField();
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

    private bool Accepts(char c, string current) => char.IsControl(c) ? false : contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        InputContentType.Pin => char.IsAsciiDigit(c),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    /// <summary>What the text component shows: the text, masked for secrets, with a blinking caret while focused.</summary>
    internal string DisplayText
    {
        get
        {
            bool secret = contentType is InputContentType.Password or InputContentType.Pin;
            string shown = secret ? new string(asteriskChar, new System.Globalization.StringInfo(_text).LengthInTextElements) : _text;
            bool caretOn = isFocused && (int)(Time.unscaledTime * 2) % 2 == 0;
            return caretOn ? shown + "|" : shown;
        }
    }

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
