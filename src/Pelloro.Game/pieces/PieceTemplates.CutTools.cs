using System.Numerics;

namespace Pelloro;

public static partial class PieceTemplates
{
    private const float LineWidth = 0.32f;
    private const float BoxThickness = 0.3f;
    private const float BoxDepth = 12f;
    private const float BladeRadius = 1.2f;

    // The cut box lies on the board (z = 4) and reaches from in front of every object to behind it; the
    // markers at its two ends move with its stretch. "none" keeps the box and markers but draws nothing.
    private static void BuildCutTool(SceneObject root, CutToolType type)
    {
        var tool = root.AddComponent<CutToolScript>();

        var box = Child(root, "Box", new Vector3(0, 0, 4));
        box.Transform.LocalScale = new Vector3(1, BoxThickness, BoxDepth);
        tool.box = box.Transform;
        tool.startTRN = Child(box, "Start", new Vector3(-0.5f, 0, 0)).Transform;
        tool.endTRN = Child(box, "End", new Vector3(0.5f, 0, 0)).Transform;
        var end = Child(box, "EndMarker", new Vector3(0.5f, 0, -0.4f));
        tool.end = end.Transform;
        tool.endRenderer = end.AddComponent<SpriteRenderer>();
        tool.endRenderer.Sprite = DotSprite.Sprite;
        tool.endRenderer.SortingOrder = 10;

        // The line lives on the box, so it goes whenever the box is hidden: on release and for "none".
        var line = box.AddComponent<LineRenderer>();
        line.StartWidth = LineWidth;
        line.EndWidth = LineWidth * 0.6f;
        line.UseWorldSpace = true;
        tool.lineRenderer = line;
        tool.showLine = type != CutToolType.none;
        tool.layerMask = Layers.Mask("obstacle", "rope", "hidden", "ball", "basket");

        // The blade spins about its own y axis; the tilt turns that axis towards the camera, so the disc faces the player.
        var blade = Child(root, "Blade", Vector3.Zero);
        tool.bladeRot = blade.Transform;
        var tilt = Child(blade, "Tilt", Vector3.Zero);
        tilt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var spin = Child(tilt, "Spin", Vector3.Zero);
        spin.Transform.LocalScale = new Vector3(BladeRadius);
        tool.bladeSpin = spin.Transform;
        Mesh? bladeMesh = type switch
        {
            CutToolType.blade => BladeMesh.Mesh,
            CutToolType.chainSaw => ChainSawMesh.Mesh,
            _ => null,
        };
        if (bladeMesh is not null)
            Shape(spin, bladeMesh, Lit("Blade", new Color(0.85f, 0.88f, 0.92f), GameTextures.Metal, new Color(0.2f, 0.2f, 0.22f)));
        tool.showTrail = bladeMesh is not null;
        var trail = blade.AddComponent<TrailRenderer>();
        trail.StartWidth = BladeRadius;
        trail.EndWidth = 0;
        trail.StartColor = new Color(1, 1, 1, 0.7f);
        trail.EndColor = new Color(1, 1, 1, 0);
        trail.Time = 0;
        trail.Enabled = false;
        tool.trailRenderer = trail;

        tool.audioSource = root.AddComponent<AudioSource>();
        tool.audioClips = [.. GameSounds.Cuts];
    }
}
