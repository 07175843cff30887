/*
 * Builds objects with bodies, colliders and joints, copies them with SceneObject.Instantiate, and
 * checks the copies by reading their settings and by letting them simulate. The hinge tests cover
 * references between bodies inside the copied hierarchy, which must lead to the copied bodies and
 * not back to the source. Copies are placed well away from their sources, so a joint tied to the
 * wrong body shows up as a wrong position.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

/// <summary>Copies of objects (from templates or live objects) carry their physics settings.</summary>
public sealed class PhysicsCopyTests : HostTest
{
    [Fact]
    public void ACopiedBallKeepsItsBodyColliderAndSurfaceSettings()
    {
        var original = Fixture.Ball("Ball", new Vector3(0, 5, 4), radius: 0.25f,
            constraints: RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX);
        original.Mass = 3f;
        original.Drag = 0.5f;
        original.UseGravity = false;
        var surface = new PhysicMaterial { Bounciness = 0.7f };
        var sphere = original.SceneObject.GetComponent<SphereCollider>()!;
        sphere.Material = surface;
        sphere.IsTrigger = true;

        var copy = SceneObject.Instantiate(original.SceneObject, new Vector3(3, 5, 4), Quaternion.Identity);
        var body = copy.GetComponent<Rigidbody>()!;
        var collider = copy.GetComponent<SphereCollider>()!;
        Assert.Equal(3f, body.Mass);
        Assert.Equal(0.5f, body.Drag);
        Assert.False(body.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX, body.Constraints);
        Assert.Equal(0.25f, collider.Radius);
        Assert.True(collider.IsTrigger);
        // The material is shared by reference while the body is the copy's own, so a later change
        // to this material object is seen by both balls.
        Assert.Same(surface, collider.Material);
        Assert.Same(body, collider.AttachedRigidbody);
        Host.Steps(10);
        // Exact equality works because gravity is off in the copy. If that setting were lost in
        // the simulation, ten steps would already have moved the ball down.
        Assert.Equal(new Vector3(3, 5, 4), copy.Transform.Position);
    }

    [Fact]
    public void ACopiedHingedPairJoinsTheCopiesAndKeepsTheLimits()
    {
        var frame = Fixture.Crate("Frame", new Vector3(0, 5, 4), new Vector3(0.2f, 0.2f, 0.2f));
        frame.IsKinematic = true;
        var door = Fixture.Crate("Door", new Vector3(1, 5, 4), new Vector3(2, 0.2f, 0.5f));
        // Parenting the door to the frame makes one Instantiate call copy both bodies and the
        // hinge between them.
        door.Transform.SetParent(frame.Transform, keepWorld: true);
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = frame;
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.Limits = new JointLimits(-20, 20);
        hinge.UseLimits = true;

        var copy = SceneObject.Instantiate(frame.SceneObject, new Vector3(10, 5, 4), Quaternion.Identity);
        var copiedDoor = copy.Transform.GetChild(0).SceneObject;
        var copiedHinge = copiedDoor.GetComponent<HingeJoint>()!;
        // The reference must be remapped to the copied frame. A hinge still naming the source
        // frame would tie the door to a body 10 units away.
        Assert.Same(copy.GetComponent<Rigidbody>(), copiedHinge.ConnectedBody);
        Assert.True(copiedHinge.UseLimits);
        Host.Steps(120);
        Assert.InRange(copiedHinge.Angle, -22f, -18f);
        Assert.InRange(hinge.Angle, -22f, -18f);
        // The copied door's centre starts at x = 11, so its hinged end belongs at 11 - 1 = 10, on
        // the copied frame.
        Assert.Equal(10f, copiedDoor.Transform.TransformPoint(new Vector3(-1, 0, 0)).X, 1);
    }

    [Fact]
    public void AJointMadeBeforeItsConnectedBodyExistsHoldsOnceThatBodyAppears()
    {
        var door = Fixture.Crate("Door", new Vector3(1, 5, 4), new Vector3(2, 0.2f, 0.5f));
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        var pin = new SceneObject("Pin");
        pin.Transform.Position = new Vector3(0, 5, 4);
        // The hinge is on the parent and its connected body on a child. A copy that builds the
        // parent first meets the hinge before the body it refers to, and must complete the joint
        // later.
        pin.Transform.SetParent(door.Transform, keepWorld: true);
        var pinBody = pin.AddComponent<Rigidbody>();
        pinBody.IsKinematic = true;
        hinge.ConnectedBody = pinBody;
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitZ;

        var copy = SceneObject.Instantiate(door.SceneObject, new Vector3(10, 5, 4), Quaternion.Identity);
        Host.Steps(60);
        var held = copy.Transform.TransformPoint(new Vector3(-1, 0, 0));
        // The copied door stands at x = 10, so its hinged end stays at 9. No limits are set, so
        // the door may swing, but without a working joint this end would fall away from y = 5.
        Assert.Equal(9f, held.X, 1);
        Assert.Equal(5f, held.Y, 1);
    }
}
