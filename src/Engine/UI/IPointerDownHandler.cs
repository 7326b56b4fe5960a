namespace Zanvoria.Engine.UI;

/// <summary>A press began on the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
