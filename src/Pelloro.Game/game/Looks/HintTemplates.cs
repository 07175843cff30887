using System.Numerics;

namespace Pelloro;

/// <summary>
/// The hint's looks: the tutorial hand "TutHand" (a white glove pointing with its fingertip at the point it stands
/// on, and the admin's pickaxe and shovel), the old hint line "SolutionArrow" with its markers "Hint/Start",
/// "Hint/Dot", "Hint/End" and "Hint/LinePoint", and the scene's second cut tool drawn in the hint colour.
/// </summary>
public static class HintTemplates
{
    /// <summary>The child of the hand that carries its parts, placed by <see cref="TutHandLook"/>.</summary>
    public const string HandLook = "Look";

    /// <summary>The colour of everything that shows a hint.</summary>
    public static readonly Color HintColor = new(1f, 0.85f, 0.2f);

    /// <summary>The hand's size on the board: about a fifteenth of the 40 units the view spans.</summary>
    public const float HandSize = 1.6f;

    /// <summary>How much wider and taller the dark rim behind each block of the glove is.</summary>
    private const float Rim = 0.25f;

    /// <summary>
    /// The glove's blocks in the hand's own units (times <see cref="HandSize"/> on the board): the fingertip is the
    /// hand's point, the finger runs down from it, the palm hangs below and to the right.
    /// </summary>
    private static readonly (string Name, Vector2 Position, Vector3 Size, float Turn)[] GloveBlocks =
    [
        ("Finger", new(0, -1.0f), new(0.55f, 2f, 0.5f), 0),
        ("Palm", new(0.55f, -2.6f), new(1.9f, 1.8f, 0.6f), 0),
        ("Thumb", new(-0.55f, -2.3f), new(0.5f, 1.1f, 0.5f), 30),
        ("Knuckles", new(0.85f, -1.55f), new(1.2f, 0.55f, 0.5f), 0),
        ("Cuff", new(0.55f, -3.8f), new(1.9f, 0.6f, 0.65f), 0),
    ];

    public static void Register()
    {
        Templates.Register("TutHand", BuildHand);
        Templates.Register("Hint/Start", root => Shape(root, Primitives.Sphere, Flat("Hint/Start", HintColor), new Vector3(0.9f, 0.9f, 0.2f)));
        Templates.Register("Hint/Dot", root => Shape(root, Primitives.Sphere, Flat("Hint/Dot", HintColor), new Vector3(0.25f)));
        Templates.Register("Hint/End", BuildArrowHead);
        Templates.Register("Hint/LinePoint", root => Shape(root, Primitives.Sphere, Flat("Hint/LinePoint", HintColor), new Vector3(0.12f)));
        Templates.Register("SolutionArrow", BuildSolutionArrow);
    }

    /// <summary>Puts the hand, the hint line and the tutorial cut tool into the scene and hands them to the game core.</summary>
    public static void AddTo(GameManager manager)
    {
        var hand = Templates.Load("TutHand") is { } handTemplate ? SceneObject.Instantiate(handTemplate) : null;
        manager.tutHandObj = hand?.GetComponent<TutHandScript>();
        manager.tutHand = hand?.GetComponent<Animator>();
        var arrow = Templates.Load("SolutionArrow") is { } arrowTemplate ? SceneObject.Instantiate(arrowTemplate) : null;
        manager.solutionArrow = arrow?.GetComponent<SolutionScript>();
        if (Templates.Load("CutTools/" + CutToolType.line) is { } toolTemplate)
        {
            var tool = SceneObject.Instantiate(toolTemplate);
            tool.Name = "TutCutTool";
            var script = tool.GetComponent<CutToolScript>();
            if (script != null)
            {
                script.tutLine = true;
                script.tutColor = HintColor;
                if (script.lineRenderer != null)
                    script.lineRenderer.StartColor = script.lineRenderer.EndColor = HintColor;
            }
            manager.cutTutTool = script;
        }
    }

    /// <summary>
    /// How far a point on the board, given from the hand's point, lies from the glove (rims included) turned by
    /// <paramref name="turn"/> degrees; 0 on or inside it.
    /// </summary>
    public static float GloveDistance(Vector2 fromTip, float turn)
    {
        float nearest = float.MaxValue;
        foreach (var block in GloveBlocks)
        {
            var centre = VXMath.RotateVector(block.Position * HandSize, turn);
            var local = VXMath.RotateVector(fromTip - centre, -(turn + block.Turn));
            var half = new Vector2(block.Size.X + Rim, block.Size.Y + Rim) * HandSize / 2;
            var outside = Vector2.Max(Vector2.Abs(local) - half, Vector2.Zero);
            nearest = MathF.Min(nearest, outside.Length());
        }
        return nearest;
    }

    private static void BuildHand(SceneObject root)
    {
        root.AddComponent<TutHandScript>();
        root.Transform.Position = GameManager.MarkerRest;
        var look = new SceneObject(HandLook);
        look.Transform.SetParent(root.Transform, false);
        root.AddComponent<TutHandLook>().look = look.Transform;
        var glove = Part(look, "hand");
        var white = Flat("TutHand/Glove", new Color(0.98f, 0.98f, 0.96f));
        var edge = Flat("TutHand/Edge", new Color(0.2f, 0.2f, 0.25f));
        var cuff = Flat("TutHand/Cuff", HintColor);
        foreach (var (name, position, size, turn) in GloveBlocks)
            Block(glove, name, name == "Cuff" ? cuff : white, edge, new Vector3(position, 0), size, turn);

        var pickaxe = Part(look, "pickaxe");
        var wood = Flat("TutHand/Handle", Palette.Wood);
        var steel = Flat("TutHand/Steel", Palette.Metal);
        Block(pickaxe, "Handle", wood, edge, new Vector3(0.4f, -1.8f, 0), new Vector3(0.35f, 3.6f, 0.35f), -15);
        Block(pickaxe, "Head", steel, edge, new Vector3(0, -0.2f, 0), new Vector3(2.6f, 0.45f, 0.4f), -15);

        var shovel = Part(look, "shovel");
        Block(shovel, "Handle", wood, edge, new Vector3(0, -2.4f, 0), new Vector3(0.35f, 3.4f, 0.35f));
        Block(shovel, "Blade", steel, edge, new Vector3(0, -0.4f, 0), new Vector3(1.3f, 1.4f, 0.2f));

        var animator = root.AddComponent<Animator>();
        animator.Controller = HandController();
    }

    // "Hidden" shows nothing; "hand" presses (a little smaller) while "Pressed" is set; the tools stand as they are.
    private static AnimatorController HandController()
    {
        var controller = new AnimatorController("TutHand") { DefaultState = "Hidden" };
        controller.AddBool("Pressed");
        controller.AddState("Hidden", Pose("Hidden", shown: null, 1f));
        controller.AddState("hand", Pose("hand", "hand", 1f)).AddTransition("handPressed").When("Pressed", AnimatorConditionMode.If);
        controller.AddState("handPressed", Pose("handPressed", "hand", 0.85f)).AddTransition("hand").When("Pressed", AnimatorConditionMode.IfNot);
        controller.AddState("pickaxe", Pose("pickaxe", "pickaxe", 1f));
        controller.AddState("shovel", Pose("shovel", "shovel", 1f));
        return controller;
    }

    private static AnimationClip Pose(string name, string? shown, float scale)
    {
        var clip = new AnimationClip(name);
        foreach (var part in new[] { "hand", "pickaxe", "shovel" })
            clip.AddActive(HandLook + "/" + part, (0, part == shown));
        if (shown != null)
            clip.AddScale(HandLook + "/" + shown, (0, new Vector3(scale * HandSize)));
        return clip;
    }

    private static void BuildArrowHead(SceneObject root)
    {
        var material = Flat("Hint/End", HintColor);
        // Two bars meeting at the tip make a chevron that points along the local x axis.
        foreach (float turn in new[] { 35f, -35f })
        {
            var bar = new SceneObject(turn > 0 ? "Upper" : "Lower");
            bar.Transform.SetParent(root.Transform, false);
            bar.Transform.LocalRotation = GameMath.FromEuler(new Vector3(0, 0, 180 + turn));
            bar.Transform.LocalPosition = Vector3.Transform(new Vector3(0.45f, 0, 0), bar.Transform.LocalRotation);
            Shape(bar, Primitives.Box, material, new Vector3(0.9f, 0.22f, 0.2f));
        }
    }

    private static void BuildSolutionArrow(SceneObject root)
    {
        var arrow = root.AddComponent<SolutionScript>();
        var line = root.AddComponent<LineRenderer>();
        line.StartColor = line.EndColor = HintColor;
        line.StartWidth = line.EndWidth = 0.2f;
        line.SharedMaterial = Flat("Hint/Line", HintColor);
        arrow.line = line;
        arrow.startPrefab = Templates.Load("Hint/Start");
        arrow.dotPrefab = Templates.Load("Hint/Dot");
        arrow.endPrefab = Templates.Load("Hint/End");
        arrow.linePointPrefab = Templates.Load("Hint/LinePoint");
        arrow.startTRN = Marker(root, "Start", "Hint/Start");
        arrow.endTRN = Marker(root, "End", "Hint/End");
    }

    private static Transform? Marker(SceneObject root, string name, string templatePath)
    {
        if (Templates.Load(templatePath) is not { } template)
            return null;
        var marker = SceneObject.Instantiate(template, root.Transform);
        marker.Name = name;
        return marker.Transform;
    }

    private static SceneObject Part(SceneObject root, string name)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalScale = new Vector3(HandSize);
        return part;
    }

    // A white block with a dark rim just behind it (the rim reaches Rim further each way), so the glove reads on light and dark boards alike.
    private static void Block(SceneObject parent, string name, Material face, Material rim, Vector3 position, Vector3 size, float turn = 0)
    {
        var block = new SceneObject(name);
        block.Transform.SetParent(parent.Transform, false);
        block.Transform.LocalPosition = position;
        block.Transform.LocalRotation = GameMath.FromEuler(new Vector3(0, 0, turn));
        Shape(block, Primitives.Box, face, size);
        var outline = new SceneObject(name + "Rim");
        outline.Transform.SetParent(parent.Transform, false);
        outline.Transform.LocalPosition = position + new Vector3(0, 0, 0.3f);
        outline.Transform.LocalRotation = block.Transform.LocalRotation;
        Shape(outline, Primitives.Box, rim, size + new Vector3(Rim, Rim, 0));
    }

    private static void Shape(SceneObject target, Mesh mesh, Material material, Vector3 scale)
    {
        target.Transform.LocalScale = scale;
        target.AddComponent<MeshFilter>().SharedMesh = mesh;
        target.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static Material Flat(string name, Color color)
    {
        var material = new Material { Name = name, Color = color };
        material.SetColor(Material.EmissionColorProperty, color * 0.5f);
        material.EnableKeyword(Material.EmissionKeyword);
        return material;
    }
}
