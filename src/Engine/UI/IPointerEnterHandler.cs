namespace Zanvoria.Engine.UI;

/// <summary>The pointer moved onto the object (or a child that is a raycast target).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
