using System.Numerics;

namespace Pelloro;

public static partial class ObstacleTemplates
{
    /// <summary>How far a see-saw's board tips either way, degrees.</summary>
    private const float SeeSawTilt = 30f;

    /// <summary>How fast a trapdoor's spring swings it shut again, degrees per second.</summary>
    private const float TrapdoorClosingSpeed = 120f;

    /// <summary>
    /// A wooden door hinged at its left end (door-local x = −0.5, which the level build's stretch puts at the
    /// record's point), set for a door whose free end points right: shut on its stop, it swings down to hanging
    /// straight (clockwise) and a spring swings it shut again. Its behaviour turns the hinge round for a door that
    /// points left and sizes the spring by the door's weight.
    /// </summary>
    private static void Trapdoor(SceneObject root, SeasonLook look)
    {
        Surface(root, "wood");
        var door = Door(root, "Door", mass: 1);
        Draw(door, BoardMesh, look.Wood());
        Arm(door);
        var hinge = door.GetComponent<HingeJoint2D>()!;
        hinge.Anchor = new Vector2(-0.5f, 0);
        hinge.Limits = new JointAngleLimits2D(-90, 0);
        hinge.UseLimits = true;
        hinge.Motor = new JointMotor2D(TrapdoorClosingSpeed, 0);
        hinge.UseMotor = true;
        Script<TrapDoorScript>(root).door = door;
    }

    /// <summary>A wooden board tipping about a pin on a stand; the build sets its mass and where along it the pin sits.</summary>
    private static void SeeSaw(SceneObject root, SeasonLook look)
    {
        Surface(root, "wood");
        Pin(root, look, 0.9f);
        var stand = Shape(root, "Stand", ConeMesh.Shared, look.Fitting(), new Vector3(0, -2.6f, 0), new Vector3(2.4f, 2.4f, 2.4f));
        stand.Layer = Layers.Default;
        var door = Door(root, "Door", mass: 5);
        Draw(door, BoardMesh, look.Wood());
        Arm(door);
        var hinge = door.GetComponent<HingeJoint2D>()!;
        hinge.Limits = new JointAngleLimits2D(-SeeSawTilt, SeeSawTilt);
        hinge.UseLimits = true;
        Script<SeeSawScript>(root).door = door;
    }

    /// <summary>Two crossed wooden arms turning freely about their middle.</summary>
    private static void Cross(SceneObject root, SeasonLook look)
    {
        Surface(root, "wood");
        Pin(root, look, 1f);
        var door = Door(root, "Door", mass: 5);
        var wood = look.Wood();
        for (int i = 0; i < 2; i++)
            Arm(Shape(door, "Arm" + i, BoardMesh, wood, Vector3.Zero, Vector3.One, new Vector3(0, 0, 90 * i)));
        Script<CrossScript>(root).door = door;
    }

    /// <summary>A steel cog: four arms at 45° steps round a hub, turning freely about the middle.</summary>
    private static void Cog(SceneObject root, SeasonLook look)
    {
        Surface(root, "metal");
        var door = Door(root, "Door", mass: 5);
        var metal = look.MetalPlate();
        for (int i = 0; i < 4; i++)
            Arm(Shape(door, "Arm" + i, DeepArmMesh, metal, Vector3.Zero, Vector3.One, new Vector3(0, 0, 45 * i)), 2 * BoardDepth);
        var hub = Shape(door, "Hub", HubMesh, look.Fitting(), Vector3.Zero, Vector3.One);
        hub.AddComponent<CircleCollider2D>().Radius = 0.5f;
        MeshCollider(hub, HubMesh, convex: true);
        Script<CrossScript>(root).door = door;
    }

    private static Mesh? _hubMesh;

    /// <summary>A cog's hub: diameter 1 (the build scales it with the cog) and as deep as the arms.</summary>
    private static Mesh HubMesh => _hubMesh ??= CylinderMesh.Build(24, new Vector3(1, 1, BoardDepth + 0.4f));

    /// <summary>The swinging part: a body of the 2D world on a hinge to the world, on the hinge layer.</summary>
    private static SceneObject Door(SceneObject root, string name, float mass)
    {
        var door = Child(root, name, Vector3.Zero, Vector3.One);
        door.Layer = HingeLayer;
        door.AddComponent<Rigidbody2D>().Mass = mass;
        door.AddComponent<HingeJoint2D>();
        return door;
    }

    /// <summary>Colliders of one board of a door: a rectangle in the 2D world and a box that 3D bodies meet.</summary>
    private static void Arm(SceneObject arm, float depth = BoardDepth)
    {
        arm.AddComponent<BoxCollider2D>().Size = Vector2.One;
        BoxCollider(arm, new Vector3(1, 1, depth));
    }

    /// <summary>The pin a door turns on, in front of the board; it touches nothing.</summary>
    private static void Pin(SceneObject root, SeasonLook look, float diameter)
    {
        var pin = Shape(root, "Pin", CylinderMesh.Shared, look.Fitting(), new Vector3(0, 0, -BoardDepth / 2 - 0.3f), new Vector3(diameter, diameter, 0.6f));
        pin.Layer = Layers.Default;
    }
}
