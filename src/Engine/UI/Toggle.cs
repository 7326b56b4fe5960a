namespace Zanvoria.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, <see cref="graphic"/> (the check mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>The check mark, shown only while the toggle is on.</summary>
    public Graphic? graphic;

    [SerializeField]
    private bool _isOn = true;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
            isOn = !isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowCheckMark();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ShowCheckMark();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void ShowCheckMark()
    {
        if (Exists(graphic))
            graphic!.enabled = _isOn;
    }
}
