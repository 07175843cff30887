using System.Numerics;

namespace Pelloro;

public static partial class PieceTemplates
{
    private static readonly int RopeRunMask = Layers.Mask("obstacle", "ball");
    private static readonly int RopeEditMask = Layers.Mask("obstacle", "ball", "under_edit");

    /// <summary>
    /// Fills a rope obstacle's template: the rope behaviour with its material and the two anchor bodies with
    /// their end joints. The object also needs its <see cref="ObstacleScript"/> (added when missing).
    /// </summary>
    public static RopeScript FillRope(SceneObject root, Color tint)
    {
        var rope = root.AddComponent<RopeScript>();
        var material = Lit("Rope", tint, RopeTexture.Texture);
        material.MainTextureScale = new Vector2(10, 1);
        rope.materials = [material];
        FillEnds(root, rope, "Rope");
        return rope;
    }

    /// <summary>Fills a chain obstacle's template: the link model, the skinned renderer and the two anchor bodies.</summary>
    public static ChainScript FillChain(SceneObject root, Color tint)
    {
        var chain = root.AddComponent<ChainScript>();
        var links = Child(root, "ChainObj", Vector3.Zero);
        links.AddComponent<MeshFilter>().SharedMesh = ChainLinkMesh.Mesh;
        chain.chainObj = links;
        var mesh = Child(root, "ChainMesh", Vector3.Zero);
        chain.rend = mesh.AddComponent<SkinnedMeshRenderer>();
        chain.rend.UpdateWhenOffscreen = true;
        chain.rend.SharedMaterial = Lit("Chain", tint, GameTextures.Metal, new Color(0.05f, 0.05f, 0.06f));
        FillEnds(root, chain, "Chain");
        return chain;
    }

    // The anchor bodies rest switched off; the build switches on the ends it anchors.
    private static void FillEnds(SceneObject root, ChainRopeScript target, string surface)
    {
        if (root.GetComponent<ObstacleScript>() is null)
            root.AddComponent<ObstacleScript>();
        target.phMaterial = new PhysicMaterial(surface) { DynamicFriction = 0.6f };
        target.runMask = RopeRunMask;
        target.editMask = RopeEditMask;
        (target.startBody, target.startJoint) = AnchorBody(root, "StartAnchor");
        (target.endBody, target.endJoint) = AnchorBody(root, "EndAnchor");
    }

    private static (Rigidbody, ConfigurableJoint) AnchorBody(SceneObject root, string name)
    {
        var anchor = Child(root, name, Vector3.Zero);
        anchor.SetActive(false);
        var body = anchor.AddComponent<Rigidbody>();
        body.Mass = 0.1f;
        body.IsKinematic = true;
        return (body, anchor.AddComponent<ConfigurableJoint>());
    }
}
