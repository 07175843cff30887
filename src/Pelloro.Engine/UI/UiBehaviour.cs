namespace Pelloro.Engine.UI;

/// <summary>Base of the interface components that raise events: an event behaviour with a rectangle.</summary>
public abstract class UiBehaviour : EventBehaviour
{
    /// <summary>The element's rectangle, added when the object has none yet.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void OnCreate() => RectTransform.Of(SceneObject);
}
