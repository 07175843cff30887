namespace Pelloro.Engine.UI;

/// <summary>A component told when the pointer moved beyond the drag threshold while pressed on the element.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
