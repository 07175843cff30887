namespace Pelloro.Engine.UI;

/// <summary>A component told when the pointer moved while dragging the element; the event's delta is this frame's move.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
