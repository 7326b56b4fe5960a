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

    private bool _hovered;
    private bool _pressed;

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

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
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
            : _hovered ? colors.highlightedColor
            : colors.normalColor;
    }
}
