using System.Numerics;

namespace Pelloro;

/// <summary>The hemp of every rope: the twisted-strand picture, ten twists along a rope's length.</summary>
public static class RopeMaterial
{
    private static Material? _material;

    public static Material Shared => _material ??= new Material(name: "Rope")
    {
        Color = Palette.Rope,
        MainTexture = RopeTexture.Texture,
        MainTextureScale = new Vector2(10, 1),
    };
}
