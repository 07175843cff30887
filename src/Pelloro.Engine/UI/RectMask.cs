namespace Pelloro.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of the element's descendants to its rectangle.</summary>
public sealed class RectMask : Component
{
    protected override void OnCreate() => RectTransform.Of(SceneObject);
}
