using System.Numerics;

namespace Pelloro;

/// <summary>
/// The object templates of the level pieces, by resource path: "Balls/Ball" (every skin falls back to it until
/// the skins land), "Baskets/Basket" and "CutTools/none|line|blade|chainSaw". The player's ball has radius 1.5
/// and sits in a basket 5 units across. Ropes and chains make the parts their obstacle template leaves out.
/// </summary>
public static partial class PieceTemplates
{
    public static void Register()
    {
        Templates.Register("Balls/Ball", BuildBall);
        Templates.Register("Baskets/Basket", BuildBasket);
        foreach (CutToolType type in Enum.GetValues<CutToolType>())
            Templates.Register("CutTools/" + type, root => BuildCutTool(root, type));
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    private static Material Lit(string name, Color color, Texture2D? texture = null, Color? glow = null)
    {
        var material = new Material(name: name) { Color = color, MainTexture = texture };
        if (glow is { } emission)
        {
            material.SetColor(Material.EmissionColorProperty, emission);
            material.EnableKeyword(Material.EmissionKeyword);
        }
        return material;
    }

    private static MeshRenderer Shape(SceneObject target, Mesh mesh, Material material)
    {
        target.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
