using System.Numerics;

namespace Pelloro;

public static partial class ObstacleTemplates
{
    private static Mesh? _pegMesh;
    private static Mesh? _rollerMesh;

    /// <summary>A peg's pin: through the whole board, so whatever lies behind it meets it.</summary>
    private static Mesh PegMesh => _pegMesh ??= CylinderMesh.Build(16, new Vector3(BuildMeasures.PegDiameter, BuildMeasures.PegDiameter, 2 * BoardDepth));

    private static Mesh RollerMesh => _rollerMesh ??= CylinderMesh.Build(24, new Vector3(BuildMeasures.ShredderRollerDiameter, BuildMeasures.ShredderRollerDiameter, BoardDepth));

    /// <summary>A steel pin through the board with a round head in front; solid until it pins something.</summary>
    private static void Peg(SceneObject root, SeasonLook look)
    {
        Surface(root, "metal");
        MeshCollider(root, PegMesh, convex: false);
        Shape(root, "Pin", CylinderMesh.Shared, look.Fitting(), new Vector3(0, 0, -BoardDepth / 2 - 0.5f), new Vector3(0.7f, 0.7f, 1));
        Shape(root, "Head", CylinderMesh.Shared, look.Metal(), new Vector3(0, 0, -BoardDepth / 2 - 1.1f), new Vector3(1.8f, 1.8f, 0.4f));
        Script<ObstacleScript>(root);
        root.AddComponent<PegScript>();
    }

    /// <summary>A yellow dab of glue in front of the board; its fixed body is what glued pieces hold on to.</summary>
    private static void Glue(SceneObject root, SeasonLook look)
    {
        Surface(root, "Untagged");
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        SphereCollider(root, 0.5f, trigger: true);
        Shape(root, "Dab", SphereMesh.Shared, look.Glue(), new Vector3(0, 0, -BoardDepth / 2 - 0.2f), new Vector3(1.8f, 1.6f, 0.5f));
        Script<ObstacleScript>(root);
        root.AddComponent<GlueScript>();
    }

    /// <summary>
    /// A spring pad 6 wide on a fixed base. The pad is a kinematic body of the 2D world, moved along the bumper's up
    /// by its behaviour, which also stretches the spring under it; bodies rest on a fixed surface at the pad's rest place.
    /// </summary>
    private static void Bumper(SceneObject root, SeasonLook look)
    {
        Surface(root, "bumper");
        var foot = Shape(root, "Base", UnitBoxMesh.Shared, look.Fitting(), new Vector3(0, -0.3f, 0), new Vector3(5, 0.6f, BoardDepth));
        BoxCollider(foot, Vector3.One);
        var spring = Child(root, "Spring", Vector3.Zero, Vector3.One);
        spring.Layer = Layers.Default;
        Shape(spring, "Coil", UnitBoxMesh.Shared, Hazard(), new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1, BoardDepth * 0.6f));
        var pad = Shape(root, "Pad", UnitBoxMesh.Shared, look.Rubber(), new Vector3(0, 1, 0), new Vector3(6, 0.7f, BoardDepth));
        pad.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        // A little deeper than the pad looks, so that what rests on the pad touches it and is kicked again.
        pad.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1.3f);
        // What lands on the bumper rests on the pad's place at rest; the springing pad throws by its kick alone.
        var rest = Child(root, "Rest", new Vector3(0, 1, 0), new Vector3(6, 0.7f, BoardDepth));
        BoxCollider(rest, Vector3.One);
        Script<ObstacleScript>(root);
        var bumper = root.AddComponent<BumperScript>();
        bumper.rb = pad.GetComponent<Rigidbody2D>();
        bumper.bumper = pad.Transform;
        bumper.spring = spring.Transform;
        bumper.audioSource = root.AddComponent<AudioSource>();
        bumper.audioSource.Clip = ObstacleSounds.Spring;
        pad.AddComponent<BumperTrigger>().bumper = bumper;
    }

    /// <summary>A fan in a squat housing that blows along its up direction; the blades are the part that spins.</summary>
    private static void Turbine(SceneObject root, SeasonLook look)
    {
        Surface(root, "metal");
        var housing = Shape(root, "Housing", UnitBoxMesh.Shared, look.Plastic(new Color(0.25f, 0.55f, 0.75f)), new Vector3(0, -1.1f, 0), new Vector3(5.6f, 1.6f, BoardDepth));
        BoxCollider(housing, Vector3.One);
        Shape(root, "Grille", UnitBoxMesh.Shared, look.Fitting(), new Vector3(0, 0.05f, 0), new Vector3(5.2f, 0.1f, BoardDepth * 0.9f));
        var fan = Child(root, "Fan", new Vector3(0, 0.6f, 0), Vector3.One);
        var metal = look.Metal();
        for (int i = 0; i < 4; i++)
            Shape(fan, "Blade" + i, UnitBoxMesh.Shared, metal, Vector3.Zero, new Vector3(4.6f, 0.25f, 0.7f), new Vector3(0, 45 * i, 8));
        Shape(fan, "Hub", SphereMesh.Shared, look.Fitting(), Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f));
        Script<ObstacleScript>(root);
        root.AddComponent<TurbineScript>().fan = fan.Transform;
    }

    /// <summary>Two toothed steel rollers side by side.</summary>
    private static void Shredder(SceneObject root, SeasonLook look)
    {
        Surface(root, "metal");
        var steel = look.Metal();
        var teeth = look.Rubber();
        for (int side = -1; side <= 1; side += 2)
        {
            var roller = Shape(root, side < 0 ? "Left" : "Right", RollerMesh, steel, new Vector3(side * BuildMeasures.ShredderRollerOffset, 0, 0), Vector3.One);
            MeshCollider(roller, RollerMesh, convex: false);
            for (int t = 0; t < 8; t++)
            {
                float a = t * MathF.PI / 4;
                Shape(roller, "Tooth" + t, UnitBoxMesh.Shared, teeth, new Vector3(MathF.Cos(a) * 1.25f, MathF.Sin(a) * 1.25f, 0),
                    new Vector3(0.45f, 0.3f, BoardDepth * 0.9f), new Vector3(0, 0, t * 45));
            }
        }
        Script<ObstacleScript>(root);
    }

    /// <summary>
    /// A menu button on a falling body: a bar with round ends (cylinders standing out of the board), coloured and
    /// sized to its button by its behaviour.
    /// </summary>
    private static void HeavyButton(SceneObject root, SeasonLook look)
    {
        Surface(root, "wood");
        PlaneBody(root, 2);
        var plastic = look.Plastic(new Color(0.85f, 0.85f, 0.9f));
        var bar = Shape(root, "Bar", UnitBoxMesh.Shared, plastic, Vector3.Zero, new Vector3(6, 1, 2));
        BoxCollider(bar, Vector3.One);
        var ends = new SceneObject[2];
        for (int side = -1; side <= 1; side += 2)
        {
            var end = Shape(root, side < 0 ? "LeftCylinder" : "RightCylinder", Primitives.Cylinder, plastic, new Vector3(side * 3, 0, 0), new Vector3(1, 2, 1), new Vector3(90, 0, 0));
            MeshCollider(end, Primitives.Cylinder, convex: true);
            ends[(side + 1) / 2] = end;
        }
        var button = Script<HeavyButtonScript>(root);
        button.leftCylinder = ends[0];
        button.rightCylinder = ends[1];
        button.midCube = bar;
    }

    /// <summary>A gold coin facing the camera; a ball picks it up through its trigger.</summary>
    private static void Coin(SceneObject root, SeasonLook look)
    {
        Surface(root, "coin");
        SphereCollider(root, 1.2f, trigger: true);
        var coin = Shape(root, "Coin", CylinderMesh.Shared, look.Gold(), Vector3.Zero, new Vector3(2.4f, 2.4f, 0.35f));
        Shape(coin, "Face", CylinderMesh.Shared, look.Plastic(Palette.Gold * 0.8f), new Vector3(0, 0, -0.3f), new Vector3(0.72f, 0.72f, 0.5f));
        var spin = coin.AddComponent<RotateScript>();
        spin.speed = 120;
        spin.axis = Vector3.UnitY;
        var sparkle = Child(root, "Sparkle", Vector3.Zero, Vector3.One);
        sparkle.Layer = Layers.Default;
        var burst = sparkle.AddComponent<ParticleSystem>();
        burst.StartColor = new Color(1f, 0.9f, 0.4f);
        burst.StartSize = 0.35f;
        burst.StartLifetime = 0.6f;
        burst.StartSpeed = 6;
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.6f;
        burst.SimulationSpace = ParticleSimulationSpace.World;
        burst.SharedMaterial = new Material(name: "sparkle") { Color = new Color(1f, 0.9f, 0.4f) };
        Script<ObstacleScript>(root);
        var pickup = root.AddComponent<CoinScript>();
        pickup.coin = coin;
        pickup.particleSystem = burst;
        pickup.audioSource = root.AddComponent<AudioSource>();
        pickup.audioSource.Clip = ObstacleSounds.Ping;
    }

    /// <summary>
    /// A floating ball showing its power's letter, a kinematic body in the 2D world. Its parts: the rotating part
    /// (turned towards a blow), the squishing part and a highlight; the letter shows the bomb power until set up.
    /// </summary>
    private static void PowerUp(SceneObject root, SeasonLook look)
    {
        Surface(root, "Untagged");
        root.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        root.AddComponent<CircleCollider2D>().Radius = 1.2f;
        SphereCollider(root, 1.2f);
        var rotate = Child(root, "Rotate", Vector3.Zero, Vector3.One);
        var scale = Child(rotate, "Scale", Vector3.Zero, Vector3.One);
        var body = Shape(scale, "Body", SphereMesh.Shared, look.Plastic(new Color(0.95f, 0.95f, 0.95f)), Vector3.Zero, new Vector3(2.4f, 2.4f, 2.4f));
        var letters = Enum.GetValues<PowerType>().Select(PowerLetter).ToArray();
        var letter = Shape(scale, "Letter", CylinderMesh.Shared, letters[0], new Vector3(0, 0, -1.05f), new Vector3(1.7f, 1.7f, 0.2f));
        var shine = Shape(root, "Shine", SphereMesh.Shared, new Material(name: "shine") { Color = new Color(1, 1, 1, 0.6f), RenderQueue = 3000 },
            new Vector3(-0.45f, 0.5f, -1.1f), new Vector3(0.5f, 0.35f, 0.2f));
        shine.Layer = Layers.Default;
        Script<ObstacleScript>(root);
        var power = root.AddComponent<PowerUpScript>();
        power.scaleObject = scale.Transform;
        power.rotateObject = rotate.Transform;
        power.shineObject = shine.Transform;
        power.renderer = body.GetComponent<MeshRenderer>();
        power.shine = shine.GetComponent<MeshRenderer>();
        power.letter = letter.GetComponent<MeshRenderer>();
        power.rigidBody = root.GetComponent<Rigidbody2D>();
        power.materials = letters;
    }

    /// <summary>The letter material of one power kind: B for the bomb, L large, S small, G gravity.</summary>
    internal static Material PowerLetter(PowerType power) => power switch
    {
        PowerType.Large => SeasonLook.Letter('L', new Color(0.2f, 0.7f, 0.25f)),
        PowerType.Small => SeasonLook.Letter('S', new Color(0.2f, 0.45f, 0.95f)),
        PowerType.Gravity => SeasonLook.Letter('G', new Color(0.6f, 0.3f, 0.85f)),
        _ => SeasonLook.Letter('B', new Color(0.9f, 0.2f, 0.15f)),
    };

    /// <summary>A pack of small obstacles of one kind; its pieces are made by <see cref="BigPackScript.Setup"/>.</summary>
    private static void BigPack(SceneObject root)
    {
        Surface(root, "Untagged");
        Script<ObstacleScript>(root);
        root.AddComponent<BigPackScript>();
    }

    private static Texture2D? _hazardTexture;

    /// <summary>Yellow and black warning stripes.</summary>
    private static Material Hazard() => new(name: "hazard")
    {
        MainTexture = _hazardTexture ??= StripeTexture.Build("hazard", new Color(1f, 0.8f, 0.1f), new Color(0.12f, 0.12f, 0.12f), 3),
    };
}
