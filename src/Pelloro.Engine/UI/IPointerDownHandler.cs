namespace Pelloro.Engine.UI;

/// <summary>A component told when the pointer pressed on the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
