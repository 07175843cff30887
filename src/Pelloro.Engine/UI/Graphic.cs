namespace Pelloro.Engine.UI;

/// <summary>Something the canvas draws in its element's rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    [field: TemplateField] public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes the pointer (hits, presses and drags reach its object's handlers).</summary>
    [field: TemplateField] public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a control lays over its graphic for its state (normal, highlighted, pressed, disabled).</summary>
    internal Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void OnCreate() => RectTransform.Of(SceneObject);
}
