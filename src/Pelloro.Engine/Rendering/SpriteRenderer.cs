using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>Draws a <see cref="Sprite"/> as a flat quad in the object's x-y plane, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    [field: TemplateField] public Sprite? Sprite { get; set; }

    [field: TemplateField] public Color Color { get; set; } = Color.White;

    [field: TemplateField] public bool FlipX { get; set; }

    [field: TemplateField] public bool FlipY { get; set; }

    /// <summary>Sprites with a higher order draw over those with a lower one.</summary>
    [field: TemplateField] public int SortingOrder { get; set; }

    public override Bounds Bounds
    {
        get
        {
            if (Sprite is null)
                return base.Bounds;
            Vector2 size = Sprite.WorldSize;
            var centre = new Vector3((0.5f - Sprite.Pivot.X) * size.X, (0.5f - Sprite.Pivot.Y) * size.Y, 0);
            return WorldBounds(new Bounds(centre, new Vector3(size, 0)));
        }
    }
}
