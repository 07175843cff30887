/*
 * Builds the boxes, balls and crates that the physics tests drop, hit and query, and gives the
 * host a shorthand for running steps. StaticBox returns the SceneObject, while Ball and Crate
 * return the Rigidbody, since their tests go on to read or set its motion; the object is reached
 * through it.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

/// <summary>Small fixture scenes for the physics tests: objects made the way templates make them.</summary>
internal static class Fixture
{
    /// <summary>
    /// Without a Rigidbody the box stays where it is put. The size is the full edge length, so a
    /// size of 1 reaches 0.5 to each side, and angleZ is in degrees.
    /// </summary>
    public static SceneObject StaticBox(string name, Vector3 position, Vector3 size, float angleZ = 0f, int layer = 0)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Transform.Position = position;
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleZ * MathF.PI / 180f);
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>
    /// The default constraint keeps the ball in its plane of z but leaves it free to roll; pass
    /// other constraints to change that.
    /// </summary>
    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, int layer = 0,
        RigidbodyConstraints constraints = RigidbodyConstraints.FreezePositionZ)
    {
        var ball = new SceneObject(name) { Layer = layer };
        ball.Transform.Position = position;
        var body = ball.AddComponent<Rigidbody>();
        body.Constraints = constraints;
        ball.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    /// <summary>
    /// Sets no constraints, so unlike a ball a crate is not held in its plane of z.
    /// </summary>
    public static Rigidbody Crate(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var crate = new SceneObject(name);
        crate.Transform.Position = position;
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = mass;
        crate.AddComponent<BoxCollider>().Size = size;
        return body;
    }

    /// <summary>Runs <paramref name="steps"/> fixed steps (one per frame of 1/60 s).</summary>
    public static void Steps(this GameHost host, int steps) => host.RunFrames(steps);
}
