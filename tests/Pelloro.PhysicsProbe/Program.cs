/*
 * Steps a fixed scene and prints the resulting poses in a form that two runs can be compared by.
 * Main creates the host, has BoardScene fill the scene, runs the frames and then reads each
 * returned body's transform. Build returns the bodies in creation order, which fixes the order of
 * the printed lines; the static walls are left out of that list. A first argument of "level" hands
 * the whole run to LevelRun instead.
 */
using System.Globalization;
using System.Numerics;

namespace Pelloro.PhysicsProbe;

/// <summary>
/// Builds one board scene with both physics worlds, steps it a given number of times (600 by default) and
/// prints every body's pose as the bits of its floats, one line per body; two runs must print the same.
/// With "level" first it plays a level of the game instead (see <see cref="LevelRun"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A missing or unparsable frame count falls back to 900, so "level 300" plays 300 frames
        // and "level x" plays 900.
        if (args.Length > 0 && args[0] == "level")
            return LevelRun.Run(args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var frames) ? frames : 900);
        var steps = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 600;
        // Keeps log lines off the console, where the poses go.
        Log.WriteToConsole = false;
        using var host = new GameHost();
        var bodies = BoardScene.Build();
        host.RunFrames(steps);
        foreach (var body in bodies)
        {
            var t = body.Transform;
            Console.WriteLine($"{body.Name} {Bits(t.Position.X)} {Bits(t.Position.Y)} {Bits(t.Position.Z)} " +
                              $"{Bits(t.Rotation.X)} {Bits(t.Rotation.Y)} {Bits(t.Rotation.Z)} {Bits(t.Rotation.W)}");
        }
        return 0;
    }

    /// <summary>
    /// Hex of the raw bits shows differences that rounded decimals could hide: 1 prints as
    /// 3F800000, and 0 and -0 print differently.
    /// </summary>
    internal static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("X8", CultureInfo.InvariantCulture);
}

/// <summary>A walled board with balls, crates, a hinged plank and a door of the 2D world.</summary>
public static class BoardScene
{
    /// <summary>
    /// Gives 68 bodies: the plank, the door, 40 balls, 20 crates and 6 pucks. Positions come only
    /// from constants and loop indices, so each run starts from the same layout.
    /// </summary>
    public static List<Component> Build()
    {
        var bodies = new List<Component>();
        Wall("Floor", new Vector3(0, -0.5f, 4), new Vector3(24, 1, 4), 0);
        Wall("Left", new Vector3(-12, 8, 4), new Vector3(1, 18, 4), 0);
        Wall("Right", new Vector3(12, 8, 4), new Vector3(1, 18, 4), 0);
        Wall("Ramp", new Vector3(-5, 6, 4), new Vector3(8, 0.4f, 4), -15);

        var plank = Body("Plank", new Vector3(5, 5, 4));
        plank.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(5, 0.3f, 1);
        // Leaves movement in X and Y and rotation about Z, the same axis the hinge turns on.
        plank.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        plank.SceneObject.AddComponent<HingeJoint>().Axis = Vector3.UnitZ;
        bodies.Add(plank);

        var door = new SceneObject("Door");
        door.Transform.Position = new Vector3(0, 3, 4);
        var doorBody = door.AddComponent<Rigidbody2D>();
        doorBody.Mass = 3f;
        door.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.3f);
        // The door's body is 2D, yet it carries a box collider of each world.
        door.AddComponent<BoxCollider>().Size = new Vector3(4, 0.3f, 1);
        door.AddComponent<HingeJoint2D>();
        bodies.Add(doorBody);

        for (var i = 0; i < 40; i++)
        {
            // Four rows of ten: ball 13 starts at x -3.7, y 10.3 with radius 0.5.
            var ball = Body($"Ball{i}", new Vector3(-10 + (i % 10) * 2.1f, 9 + (i / 10) * 1.3f, 4));
            ball.Constraints = RigidbodyConstraints.FreezePositionZ;
            ball.SceneObject.AddComponent<SphereCollider>().Radius = 0.4f + (i % 3) * 0.1f;
            bodies.Add(ball);
        }
        for (var i = 0; i < 20; i++)
        {
            var crate = Body($"Crate{i}", new Vector3(-9 + i * 0.9f, 15 + (i % 4), 4));
            crate.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.5f, 0.7f);
            crate.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            bodies.Add(crate);
        }
        for (var i = 0; i < 6; i++)
        {
            var puck = new SceneObject($"Puck{i}");
            puck.Transform.Position = new Vector3(-3 + i, 12, 4);
            bodies.Add(puck.AddComponent<Rigidbody2D>());
            puck.AddComponent<CircleCollider2D>().Radius = 0.3f;
        }
        return bodies;
    }

    private static Rigidbody Body(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<Rigidbody>();
    }

    private static void Wall(string name, Vector3 position, Vector3 size, float degrees)
    {
        var wall = new SceneObject(name);
        wall.Transform.Position = position;
        // Degrees become radians; the ramp's -15 lowers its +X end.
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        wall.AddComponent<BoxCollider>().Size = size;
        // The 2D twin drops the depth, so both worlds get the wall.
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(size.X, size.Y);
    }
}
