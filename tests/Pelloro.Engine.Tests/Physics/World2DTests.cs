/*
 * Checks the 2D world: bodies and colliders, hinges, contact and trigger reports, layers, rays,
 * overlaps and drag. Wall2D makes objects with a collider but no body, which stay put, and Crate2D
 * makes ones that move. Tests adjust these, step the Host and compare the results. Angles and
 * spins are in degrees, and 60 steps make a second. Some queries run between steps without a
 * further one, to show that they see current transforms.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

public sealed class World2DTests : HostTest
{
    /// <summary>
    /// Without a Rigidbody2D the collider belongs to a static body. Depth is set to 4, which the 2D
    /// world does not use for collisions.
    /// </summary>
    private static SceneObject Wall2D(string name, Vector2 position, Vector2 size, int layer = 0)
    {
        var wall = new SceneObject(name) { Layer = layer };
        wall.Transform.Position = new Vector3(position, 4);
        wall.AddComponent<BoxCollider2D>().Size = size;
        return wall;
    }

    /// <summary>
    /// The collider keeps its default size of one unit, so a crate on a floor at y 0 rests with its
    /// centre at 0.5.
    /// </summary>
    private static Rigidbody2D Crate2D(string name, Vector2 position, int layer = 0)
    {
        var crate = new SceneObject(name) { Layer = layer };
        crate.Transform.Position = new Vector3(position, 4);
        var body = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        return body;
    }

    /// <summary>
    /// Each crate should leave exactly one collider behind. A lost one would make the count fall
    /// short of 50 more, and one listed twice would push it over.
    /// </summary>
    [Fact]
    public void BodiesThatComeAndGoLeaveTheWorldWithEachColliderListedOnce()
    {
        Wall2D("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        Host.Steps(1);
        int before = PhysicsScene.Current.World2D.ColliderCount;
        for (int i = 0; i < 50; i++)
        {
            var crate = Crate2D("Crate" + i, new Vector2(0, 3));
            Host.Steps(1);
            // The body goes but its collider stays enabled: it falls back to the object's static body.
            SceneObject.Destroy(crate);
            Host.Steps(1);
        }
        Assert.Equal(before + 50, PhysicsScene.Current.World2D.ColliderCount);
    }

    [Fact]
    public void BodyFallsOntoAWallAndKeepsItsDepth()
    {
        Wall2D("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var crate = Crate2D("Crate", new Vector2(0, 3));
        // The depth differs from the floor's, yet the crate must land on it, and writing the pose
        // back must leave z exactly as set.
        crate.Transform.Position = new Vector3(0, 3, 7.5f);
        Host.Steps(120);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.Equal(7.5f, crate.Transform.Position.Z);
    }

    [Fact]
    public void ATiltedObjectTurnsAboutZAndKeepsItsTilt()
    {
        var wheel = Crate2D("Wheel", new Vector2(0, 5));
        wheel.GravityScale = 0f;
        // Without drag, 90 degrees per second for one second is a quarter turn.
        wheel.AngularDrag = 0f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        wheel.Transform.Rotation = tilt;
        wheel.AngularVelocity = 90f;
        Host.Steps(60);
        // In this product the tilt acts first and the turn about the world's z follows. The other
        // order would turn the wheel about its own tilted axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) * tilt;
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared, not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, wheel.Transform.Rotation)) > 0.9999f, $"{wheel.Transform.Rotation}");
    }

    [Fact]
    public void HingeWithLimitsStopsTheDoorAndAMotorTurnsItAtItsSpeed()
    {
        var door = Crate2D("Door", new Vector2(1, 5));
        door.GetComponent<BoxCollider2D>()!.Size = new Vector2(2, 0.2f);
        var hinge = door.SceneObject.AddComponent<HingeJoint2D>();
        // The left end of a door 2 wide centred at (1, 5) is at (0, 5). With no other body joined,
        // ConnectedAnchor gives that point in world space.
        hinge.Anchor = new Vector2(-1, 0);
        hinge.Limits = new JointAngleLimits2D(-45, 45);
        hinge.UseLimits = true;
        Host.Steps(180);
        // Gravity swings the free right end down, clockwise, so the door comes to lie against its
        // lower limit. The range allows for a little give in the joint.
        Assert.InRange(hinge.JointAngle, -46.5f, -44f);
        Assert.InRange(door.Rotation, -46.5f, -44f);
        Assert.Equal(new Vector2(0, 5), hinge.ConnectedAnchor);

        hinge.UseLimits = false;
        // With gravity and limits off, the motor is what sets the speed, which must match to the
        // whole degree.
        door.GravityScale = 0f;
        hinge.Motor = new JointMotor2D(90f, 1000f);
        hinge.UseMotor = true;
        Host.Steps(30);
        Assert.Equal(90f, door.AngularVelocity, 0);
    }

    [Fact]
    public void HingeAnchorIsInTheScaledLocalSpaceOfItsObject()
    {
        var door = Crate2D("Door", new Vector2(0, 5));
        // The anchor is scaled with the object: -0.5 times 4 puts it 2 to the left of the centre,
        // the end of the plank. The connected point is right even before the first step.
        door.Transform.LocalScale = new Vector3(4, 0.2f, 1);
        var hinge = door.SceneObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-0.5f, 0);
        Assert.Equal(new Vector2(-2, 5), hinge.ConnectedAnchor);
        Host.Steps(120);
        var end = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        // The end must stay on its pivot while the door swings, to within 0.02.
        Assert.InRange(Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(-2, 5)), 0f, 0.02f);
        Assert.True(MathF.Abs(door.Rotation) > 30f, "the door swings about its end");
    }

    /// <summary>
    /// Objects arriving after the door has settled must not make the hinge measure its angle
    /// afresh. If it did, JointAngle would start again near 0 and the door could sink below -45.
    /// </summary>
    [Fact]
    public void AHingeKeepsItsLimitsWhenOtherBodiesComeAndGo()
    {
        var door = Crate2D("Door", new Vector2(1, 5));
        door.GetComponent<BoxCollider2D>()!.Size = new Vector2(2, 0.2f);
        var hinge = door.SceneObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1, 0);
        hinge.Limits = new JointAngleLimits2D(-45, 45);
        hinge.UseLimits = true;
        Host.Steps(120);
        Wall2D("Late wall", new Vector2(20, 0), Vector2.One);
        Crate2D("Late crate", new Vector2(20, 5));
        Host.Steps(60);
        Assert.InRange(hinge.JointAngle, -46.5f, -44f);
        Assert.InRange(door.Rotation, -46.5f, -44f);
    }

    [Fact]
    public void ContactsReportEnterStayExitWithTheFirstPointsRelativeVelocity()
    {
        Wall2D("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var crate = Crate2D("Crate", new Vector2(0, 2));
        var log = crate.SceneObject.AddComponent<ContactRecorder>();
        // The crate lands after some 33 of the 60 steps, which leaves enough of them to report
        // more than ten stays.
        Host.Steps(60);
        // The upward speed lifts the crate clear within ten steps, too few for it to come back and
        // add a second enter.
        crate.Velocity = new Vector2(0, 10);
        Host.Steps(10);
        Assert.Equal(1, log.Count("enter2d:Floor"));
        Assert.True(log.Count("stay2d:Floor") > 10);
        Assert.Equal(1, log.Count("exit2d:Floor"));
        var enter = log.Contacts2D[0];
        Assert.True(enter.GetContact(0).Normal.Y > 0.99f, "normal points from the floor to the crate");
        // A fall of 1.5 ends at about 5.4. The value is positive because it is the floor's
        // velocity as seen from the falling crate.
        Assert.InRange(enter.RelativeVelocity.Y, 5f, 7f);
        Assert.InRange(enter.GetContact(0).RelativeVelocity.Y, 5f, 7f);
        // The floor has a collider but no Rigidbody2D, so the contact names no other body.
        Assert.Null(enter.Rigidbody);
    }

    [Fact]
    public void TriggerReportsEnterAndExitAndNeverPushes()
    {
        var zone = Wall2D("Zone", new Vector2(0, 2), new Vector2(3, 1));
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var crate = Crate2D("Crate", new Vector2(0, 5));
        Host.Steps(90);
        Assert.Equal(1, log.Count("trigger-enter2d:Crate"));
        Assert.Equal(1, log.Count("trigger-exit2d:Crate"));
        // The zone's underside is at 1.5, so a crate below 0 has gone right through.
        Assert.True(crate.Transform.Position.Y < 0f);
    }

    [Fact]
    public void LayerPairSwitchedOffAtRunTimeLetsBodiesPass()
    {
        Wall2D("Basket", new Vector2(0, -0.5f), new Vector2(20, 1), layer: 12);
        var crate = Crate2D("Ball", new Vector2(0, 1), layer: 9);
        Host.Steps(30);
        Assert.True(crate.Transform.Position.Y > 0.4f);
        Physics2D.IgnoreLayerCollision(9, 12);
        // The crate has been lying still and may be asleep. Waking it lets it notice that its
        // support no longer counts.
        crate.WakeUp();
        Host.Steps(30);
        Assert.True(crate.Transform.Position.Y < -0.5f);
        // The pair is read in the opposite order from the one it was set in, so the order of the
        // layers must not matter.
        Assert.True(Physics2D.GetIgnoreLayerCollision(12, 9));
    }

    [Fact]
    public void RaysHonourMasksSkipAPolygonTheyStartInAndTestAPointWithoutDirection()
    {
        Wall2D("Start", new Vector2(0, 0), new Vector2(2, 2), layer: 11);
        Wall2D("Near", new Vector2(3, 0), new Vector2(1, 1), layer: 9);
        Wall2D("Far", new Vector2(6, 0), new Vector2(1, 1), layer: 11);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f);
        Assert.Equal("Near", hit.Collider!.Name);
        // The ray starts inside Start and passes over it. Near is 1 wide around 3, so its left
        // face is at 2.5, and the normal points back at the ray.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 11).Collider!.Name);
        // The ray is 2 long and ends before that face.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f, 1 << 9));
        // Results come nearest first, again without the box the ray starts in.
        Assert.Equal(["Near", "Far"], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f).Select(h => h.Collider!.Name));
        // With no direction the rule is reversed: the box containing the point is the hit, and the
        // length of 200 has no effect.
        Assert.Equal("Start", Physics2D.Raycast(new Vector2(0.5f, 0.5f), Vector2.Zero, 200f, 1 << 11).Collider!.Name);
        Assert.False(Physics2D.Raycast(new Vector2(0.5f, 0.5f), Vector2.Zero, 200f, 1 << 9));
    }

    /// <summary>
    /// No step is taken after the moves, so the queries themselves must bring the 2D world up to
    /// date.
    /// </summary>
    [Fact]
    public void RaysBetweenStepsSeeABodyMovedWithItsParentAndAColliderMovedWithinItsBody()
    {
        var holder = new SceneObject("Holder");
        var crate = Crate2D("Crate", new Vector2(3, 0));
        crate.GravityScale = 0;
        crate.Transform.SetParent(holder.Transform, keepWorld: true);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(crate.Transform, keepWorld: false);
        arm.Transform.LocalPosition = new Vector3(0, 3, 0);
        arm.AddComponent<BoxCollider2D>();
        Host.Steps(1);
        Assert.Equal(2.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Distance, 3);

        // Each ray sees the move made just before it: the holder carries the body, the arm slides within it.
        holder.Transform.Position = new Vector3(2, 0, 0);
        Assert.Equal(4.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Distance, 3);
        // The crate now stands at x 5, so the arm is centred at 3 and its left face is at 2.5. The
        // arm has no body of its own, and the hit names the crate's.
        arm.Transform.LocalPosition = new Vector3(-2, 3, 0);
        Assert.Equal(2.5f, Physics2D.Raycast(new Vector2(0, 3), Vector2.UnitX, 10f).Distance, 3);
        Assert.Equal("Crate", Physics2D.Raycast(new Vector2(0, 3), Vector2.UnitX, 10f).Rigidbody!.SceneObject.Name);
    }

    [Fact]
    public void CircleOverlapFindsEveryColliderItTouches()
    {
        Wall2D("A", new Vector2(0, 0), Vector2.One);
        Wall2D("B", new Vector2(1.8f, 0), Vector2.One);
        Wall2D("C", new Vector2(5, 0), Vector2.One);
        // The circle spans 0.4 to 1.4, reaching 0.1 into both A and B. The names are sorted so
        // that the test does not depend on the order of the results.
        Assert.Equal(["A", "B"], Physics2D.OverlapCircleAll(new Vector2(0.9f, 0), 0.5f).Select(c => c.Name).Order());
        // This circle spans 2.9 to 3.9, in the gap between B's right side at 2.3 and C's left side
        // at 4.5.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3.4f, 0), 0.5f));
    }

    [Fact]
    public void ConcavePolygonRestsOnTheFloor()
    {
        Wall2D("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var shape = new SceneObject("L");
        shape.Transform.Position = new Vector3(0, 2, 4);
        shape.AddComponent<Rigidbody2D>();
        // An L whose inner corner at (0.5, 0.5) makes it concave. Its lower edge lies at local y
        // 0, so it rests with its transform at about 0.
        shape.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(2, 0), new(2, 0.5f), new(0.5f, 0.5f), new(0.5f, 2), new(0, 2)];
        Host.Steps(120);
        Assert.InRange(shape.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void KinematicBodyTurnedByARotationMoveCarriesWhatLiesOnIt()
    {
        var belt = Crate2D("Belt", new Vector2(0, 0));
        belt.IsKinematic = true;
        belt.GetComponent<BoxCollider2D>()!.Size = new Vector2(6, 0.5f);
        belt.MoveRotation(10f);
        Host.Step();
        Assert.Equal(10f, belt.Rotation, 3);
        // The turn was reached within the step, and no spin remains to carry the belt further.
        Assert.Equal(0f, belt.AngularVelocity);
        // A position written to the transform must reach the kinematic body as well, exactly.
        belt.Transform.Position = new Vector3(3, 1, 4);
        Host.Step();
        Assert.Equal(new Vector2(3, 1), belt.Position);
    }

    /// <summary>
    /// The 3D rule holds here too: drag 1 for one second leaves 10 / e, compared to one decimal.
    /// </summary>
    [Fact]
    public void DragSlowsABodyPerSecond()
    {
        var puck = Crate2D("Puck", new Vector2(0, 0));
        puck.GravityScale = 0f;
        puck.Drag = 1f;
        puck.Velocity = new Vector2(10, 0);
        Host.Steps(60);
        Assert.Equal(3.679f, puck.Velocity.X, 1);
    }
}
