namespace Pelloro.Engine.UI;

/// <summary>A component told when the pointer pressed and released on the element without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
