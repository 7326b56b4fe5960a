namespace Zanvoria.Engine.UI;

/// <summary>Press and release both landed on the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
