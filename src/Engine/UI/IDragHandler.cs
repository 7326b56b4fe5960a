namespace Zanvoria.Engine.UI;

/// <summary>The pointer moved while pressed on the object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
