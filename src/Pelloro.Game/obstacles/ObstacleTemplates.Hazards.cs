using System.Numerics;

namespace Pelloro;

public static partial class ObstacleTemplates
{
    /// <summary>Balloon colours by season: the balloons of a level take them in turn.</summary>
    private static readonly Color[][] BalloonColors =
    [
        [new(0.95f, 0.2f, 0.3f), new(0.2f, 0.6f, 1f), new(1f, 0.75f, 0.1f)],
        [new(0.8f, 0.3f, 1f), new(1f, 0.45f, 0.7f), new(0.3f, 0.9f, 0.8f)],
        [new(0.9f, 0.1f, 0.2f), new(1f, 0.6f, 0.15f), new(0.55f, 0.85f, 0.2f)],
    ];

    private static Mesh? _boardGlowMesh;

    /// <summary>
    /// A round black bomb with a lit fuse, diameter 1 (scaled to twice its radius). The body's second material is
    /// the one its blink lights.
    /// </summary>
    private static void Bomb(SceneObject root, SeasonLook look)
    {
        Surface(root, "Untagged");
        SphereCollider(root, 0.5f);
        PlaneBody(root, 3);
        var renderer = Draw(root, SphereMesh.Shared, look.Bomb(), look.BombGlow());
        Shape(root, "Band", CylinderMesh.Shared, look.Fitting(), new Vector3(0, 0.42f, 0), new Vector3(0.36f, 0.36f, 0.2f), new Vector3(90, 0, 0));
        Shape(root, "Fuse", Primitives.Cylinder, look.Fuse(), new Vector3(0.05f, 0.56f, 0), new Vector3(0.07f, 0.2f, 0.07f), new Vector3(0, 0, -20));
        Shape(root, "Spark", StarMesh.Shared, look.Spark(), new Vector3(0.1f, 0.68f, -0.05f), new Vector3(0.22f, 0.22f, 0.22f));
        Shape(root, "Shine", SphereMesh.Shared, new Material(name: "shine") { Color = new Color(1, 1, 1, 0.35f), RenderQueue = 3000 },
            new Vector3(-0.2f, 0.2f, -0.38f), new Vector3(0.18f, 0.12f, 0.08f));
        Script<ObstacleScript>(root);
        var bomb = root.AddComponent<BombScript>();
        bomb.renderer = renderer;
        bomb.audioSource = root.AddComponent<AudioSource>();
        bomb.bombClips = ObstacleSounds.Blasts;
        bomb.beepClip = ObstacleSounds.Beep;
    }

    /// <summary>
    /// A see-through balloon with its knot, diameter 1 (scaled to twice its radius), floating in place. The balloon
    /// skin and its collider sit two levels below the root, where the cut looks for the balloon behaviour.
    /// </summary>
    private static void Balloon(SceneObject root, SeasonLook look)
    {
        Surface(root, "balloon");
        var body = PlaneBody(root, 0.3f);
        body.UseGravity = false;
        body.Drag = 1;
        var rotate = Child(root, "Rotate", Vector3.Zero, Vector3.One);
        var color = BalloonColors[(int)look.Season][0];
        var skin = Shape(rotate, "Scale", SphereMesh.Shared, look.Balloon(color), Vector3.Zero, new Vector3(1, 1.12f, 1));
        SphereCollider(skin, 0.5f);
        Shape(skin, "Shine", SphereMesh.Shared, new Material(name: "shine") { Color = new Color(1, 1, 1, 0.45f), RenderQueue = 3001 },
            new Vector3(-0.2f, 0.22f, -0.4f), new Vector3(0.16f, 0.2f, 0.06f));
        var knotPart = Shape(rotate, "Knot", ConeMesh.Shared, look.Plastic(color * 0.8f), new Vector3(0, -0.5f, 0), new Vector3(0.14f, 0.12f, 0.14f), new Vector3(180, 0, 0));
        knotPart.Layer = Layers.Default;
        Script<ObstacleScript>(root);
        var balloon = root.AddComponent<BalloonScript>();
        balloon.colors = BalloonColors[(int)look.Season];
        balloon.rigidBody = body;
        balloon.thisRenderer = skin.GetComponent<MeshRenderer>();
        balloon.knotRenderer = knotPart.GetComponent<MeshRenderer>();
        balloon.balloonObj = skin;
        balloon.scaleObject = skin.Transform;
        balloon.rotateObject = rotate.Transform;
        balloon.knotObject = knotPart.Transform;
        balloon.audioSource = root.AddComponent<AudioSource>();
        balloon.audioSource.Clip = ObstacleSounds.Squeak;
    }

    /// <summary>A ball of glowing embers, diameter 1; its second material is the glow that pulses.</summary>
    private static void FireBall(SceneObject root, SeasonLook look)
    {
        Surface(root, "stone");
        Draw(root, SphereMesh.Shared, look.Fire(), look.FireGlow());
        SphereCollider(root, 0.5f);
        PlaneBody(root, 1);
        Shape(root, "Glow", SphereMesh.Shared, look.FireGlow(), Vector3.Zero, new Vector3(1.15f, 1.15f, 1.15f)).Layer = Layers.Default;
        Script<ObstacleScript>(root);
    }

    /// <summary>A burning board, 1 long (stretched to its length) and 1 thick, with a glowing skin; its second material pulses.</summary>
    private static void FireBoard(SceneObject root, SeasonLook look)
    {
        Surface(root, "wood");
        Draw(root, BoardMesh, look.Fire(), look.FireGlow());
        BoxCollider(root, new Vector3(1, 1, BoardDepth));
        PlaneBody(root, 2);
        var glow = Shape(root, "Glow", _boardGlowMesh ??= UnitBoxMesh.Build(new Vector3(1.02f, 1.4f, BoardDepth + 0.2f)), look.FireGlow(), Vector3.Zero, Vector3.One);
        glow.Layer = Layers.Default;
        Script<ObstacleScript>(root);
    }

    /// <summary>A floor and two walls leaning out by <paramref name="lean"/> degrees, each a box that balls meet.</summary>
    private static void Cup(SceneObject root, Material material, float width, float height, float lean)
    {
        var floor = Shape(root, "Floor", UnitBoxMesh.Shared, material, new Vector3(0, -height / 2, 0), new Vector3(width * 0.85f, 0.4f, BoardDepth));
        BoxCollider(floor, Vector3.One);
        for (int side = -1; side <= 1; side += 2)
        {
            var wall = Shape(root, side < 0 ? "Left" : "Right", UnitBoxMesh.Shared, material, new Vector3(side * width / 2, 0, 0),
                new Vector3(0.4f, height, BoardDepth), new Vector3(0, 0, -side * lean));
            BoxCollider(wall, Vector3.One);
        }
    }
}
