using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as a flat picture (sprite renderers, UI images).</summary>
public sealed class Sprite
{
    /// <param name="texture">The picture's texture.</param>
    /// <param name="rect">The part of the texture in pixels from its bottom-left corner.</param>
    /// <param name="pivot">The sprite's origin as a fraction of <paramref name="rect"/>; (0.5, 0.5) is its centre.</param>
    /// <param name="pixelsPerUnit">Texture pixels per world unit when drawn by a sprite renderer.</param>
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        if (pixelsPerUnit <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture, pivot at its centre.</summary>
    public static Sprite FromTexture(Texture2D texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string Name { get; set; }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The size in world units when drawn by a sprite renderer at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The rectangle's corners in texture coordinates (0 … 1 from the bottom left): min and max.</summary>
    public (Vector2 Min, Vector2 Max) UvRect =>
        (new Vector2(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height),
         new Vector2(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height));

    public override string ToString() => Name;
}
