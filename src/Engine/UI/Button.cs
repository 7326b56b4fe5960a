namespace Zanvoria.Engine.UI;

/// <summary>
/// A clickable widget: a press and release on it raise <see cref="onClick"/> while it is interactable. While it is
/// selected (Tab moved to it) Return or Space clicks it too, and Tab moves on to the next widget.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click. Listeners are the runtime's own and are not copied with the object.</summary>
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    protected override void Update()
    {
        if (!isSelected || FocusMovedThisFrame)
            return;
        if (Input.Input.GetKeyDown(Input.KeyCode.Tab))
            MoveFocusToNext();
        else if (Input.Input.GetKeyDown(Input.KeyCode.Return) || Input.Input.GetKeyDown(Input.KeyCode.KeypadEnter)
            || Input.Input.GetKeyDown(Input.KeyCode.Space))
            Press();
    }

    private void Press()
    {
        if (isActiveAndEnabled && IsInteractable())
            onClick.Invoke();
    }
}
