namespace Pelloro.Engine.UI;

/// <summary>A component told when the pointer left the element (or one of its children).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
