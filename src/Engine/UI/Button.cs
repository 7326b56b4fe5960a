namespace Zanvoria.Engine.UI;

/// <summary>A clickable widget: a press and release on it raise <see cref="onClick"/> while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click. Listeners are the runtime's own and are not copied with the object.</summary>
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
            onClick.Invoke();
    }
}
