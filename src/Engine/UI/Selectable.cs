namespace Zanvoria.Engine.UI;

/// <summary>
/// Base of the widgets a pointer works: it tracks hover and press and tints <see cref="targetGraphic"/>
/// (by default the graphic on its own object) with <see cref="colors"/>. A widget that is not
/// <see cref="interactable"/>, or sits in a group that is not, ignores pointers and shows the disabled tint.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;

    public Graphic? targetGraphic;

    public SelectableTransition transition = SelectableTransition.ColorTint;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    private static readonly List<Selectable> Enabled = new();
    private int _focusArrivedFrame = -1;
    private bool _hovered;
    private bool _pressed;

    /// <summary>Whether the pointer is over this widget (entered and not left since).</summary>
    public bool isPointerInside => _hovered;

    /// <summary>Whether the event system has this widget selected (Tab moved to it, or the last press took it).</summary>
    public bool isSelected => EventSystem.current is { } es && es.currentSelectedGameObject == gameObject;

    /// <summary>
    /// The next usable input field or button after this one in reading order (top to bottom, then left to right),
    /// wrapping to the first; null when there is no other.
    /// </summary>
    public Selectable? FindNextInTabOrder()
    {
        var order = Enabled.Where(s => s == this || (s is InputField or Button && s.isActiveAndEnabled && s.IsInteractable()))
            .OrderByDescending(s => Math.Round(s.transform.position.Y, 1)).ThenBy(s => s.transform.position.X).ToList();
        if (order.Count < 2)
            return null;
        return order[(order.IndexOf(this) + 1) % order.Count];
    }

    /// <summary>Whether Tab moved the focus here this frame: the widget leaves this frame's keys alone.</summary>
    protected bool FocusMovedThisFrame => _focusArrivedFrame == Time.frameCount;

    /// <summary>Moves the keyboard's focus to the next widget in tab order: a field starts editing, a button is selected.</summary>
    protected void MoveFocusToNext()
    {
        var next = FindNextInTabOrder();
        if (next == null)
            return;
        next._focusArrivedFrame = Time.frameCount;
        if (next is InputField field)
            field.ActivateInputField();
        else
            EventSystem.current?.SetSelectedGameObject(next.gameObject);
    }

    /// <summary>Whether pointers work the widget now: its own switch and every enclosing group's.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.InteractableAt(transform);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pressed = IsInteractable();
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    /// <summary>The graphic that shows the state: the assigned one, else the one on this object.</summary>
    protected Graphic? Target => Exists(targetGraphic) ? targetGraphic : GetComponent<Graphic>();

    // The interactable switch is a plain field, so the tint follows it after each frame rather than on a setter.
    protected override void LateUpdate() => ApplyTint();

    protected override void OnEnable()
    {
        Enabled.Add(this);
        ApplyTint();
    }

    protected override void OnDisable()
    {
        Enabled.Remove(this);
        _hovered = _pressed = false;
        var target = Target;
        if (target != null)
            target.Tint = Color.white;
    }

    private void ApplyTint()
    {
        var target = Target;
        if (target == null || transition != SelectableTransition.ColorTint)
            return;
        target.Tint = !IsInteractable() ? colors.disabledColor
            : _pressed ? colors.pressedColor
            : _hovered || isSelected ? colors.highlightedColor
            : colors.normalColor;
    }
}
