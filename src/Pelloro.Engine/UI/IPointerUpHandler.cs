namespace Pelloro.Engine.UI;

/// <summary>A component told when the pointer released after a press on the element.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
