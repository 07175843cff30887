namespace Pelloro.Engine.UI;

/// <summary>A component told when the pointer released after dragging the element.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
