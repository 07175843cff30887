/*
 * Runs hinge, fixed and configurable joints through a live simulation and checks where the joined
 * bodies end up. Each test creates bodies, adds and configures joints on their scene objects,
 * advances the inherited Host, then reads transforms, velocities or the log. HingedDoor gives two
 * hinge tests the same starting door, and Anchor gives the rope test its two supports. Simulated
 * motion happens inside Host.Step and Host.Steps, so the order of settings and steps is part of
 * what is tested. Several checks turn a joint's local anchor into a world point with
 * TransformPoint and measure how far it strayed from its partner.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

public sealed class JointTests : HostTest
{
    [Fact]
    public void HingeDoorSwingsDownAndStopsAtItsLimit()
    {
        var (door, hinge) = HingedDoor();
        // Gravity pulls the free end down, which is a negative turn about +Z, so the door settles
        // on the lower limit of -30 degrees and not on the upper one.
        Host.Steps(180);
        Assert.InRange(hinge.Angle, -32f, -28f);
        // The Euler angle comes back as a positive number, so a turn of -30 degrees is expected as
        // 330. Reading it from the transform checks the body's real turn separately from what the
        // joint reports.
        var angle = GameMath.ToEuler(door.Transform.Rotation).Z;
        Assert.InRange(angle, 328f, 332f);
        Assert.Equal(0f, (door.Transform.TransformPoint(new Vector3(-1, 0, 0)) - new Vector3(0, 5, 4)).Length(), 2);
    }

    [Fact]
    public void HingeKeepsItsZeroAngleWhenItsDriveOrAnchorChangesAfterItTurned()
    {
        var (door, hinge) = HingedDoor();
        Host.Steps(120);
        // The door has already turned when these settings change. If one of them took the current
        // turn as a new zero, the door could drop another 30 degrees to about -60. The hinge would
        // then read -30 again, so the first assertion would pass, and the Euler check would catch
        // it with a value near 300.
        hinge.UseMotor = true;
        hinge.UseMotor = false;
        hinge.UseSpring = true;
        hinge.UseSpring = false;
        hinge.Anchor = new Vector3(-1.001f, 0, 0);
        Host.Steps(120);
        Assert.InRange(hinge.Angle, -32f, -28f);
        Assert.InRange(GameMath.ToEuler(door.Transform.Rotation).Z, 328f, 332f);
    }

    [Fact]
    public void AJointMadeRightAfterItsBodiesWerePlacedHoldsThemWhereTheyWerePlaced()
    {
        var first = Fixture.Crate("First", Vector3.Zero, new Vector3(1, 0.2f, 0.2f));
        first.IsKinematic = true;
        var second = Fixture.Crate("Second", Vector3.Zero, new Vector3(1, 0.2f, 0.2f));
        second.UseGravity = false;
        // This step runs with both crates at the origin. The placements below are then changes
        // that no step has seen when the joint is added, so a joint built from the poses of the
        // last step would hold the bodies in the wrong place.
        Host.Step();
        first.Transform.Position = new Vector3(0, 5, 4);
        second.Transform.Position = new Vector3(0.5f, 5.5f, 4);
        second.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var joint = second.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = first;
        joint.AutoConfigureConnectedAnchor = false;
        // The two anchors already meet in the world. The quarter turn takes (-0.5, 0, 0) to (0,
        // -0.5, 0), and from (0.5, 5.5, 4) that gives (0.5, 5, 4), the same point as (0, 5, 4)
        // plus the connected anchor. A correct joint therefore has nothing to pull together.
        joint.Anchor = new Vector3(-0.5f, 0, 0);
        joint.ConnectedAnchor = new Vector3(0.5f, 0, 0);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        Host.Steps(30);
        var held = second.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.InRange(Vector3.Distance(held, new Vector3(0.5f, 5, 4)), 0f, 0.02f);
    }

    [Fact]
    public void HingeMotorTurnsTheBodyAtItsSpeed()
    {
        var wheel = Fixture.Crate("Wheel", new Vector3(0, 5, 4), new Vector3(1, 1, 0.2f));
        wheel.UseGravity = false;
        var hinge = wheel.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.Motor = new JointMotor(90f, 100f);
        hinge.UseMotor = true;
        Host.Steps(60);
        // The motor's speed is in degrees and the body's angular velocity in radians, so 90
        // becomes pi / 2, about 1.57, compared to one decimal. Gravity is off and the hinge runs
        // through the wheel's centre, so the motor is what turns it.
        Assert.Equal(MathF.PI / 2, wheel.AngularVelocity.Z, 1);
    }

    [Fact]
    public void FixedJointHoldsABodyToTheWorldAndBreaksWhenPulledTooHard()
    {
        var crate = Fixture.Crate("Crate", new Vector3(0, 5, 4), Vector3.One);
        // No connected body is set, so the crate is fixed to the world where it stands.
        var weld = crate.SceneObject.AddComponent<FixedJoint>();
        Host.Steps(60);
        Assert.Equal(5f, crate.Transform.Position.Y, 2);
        // The limit is set after the crate has been shown to hang still, so the break below comes
        // from the added force and not from the joint settling under the crate's weight.
        weld.BreakForce = 50f;
        crate.AddForce(new Vector3(0, -5000, 0));
        Host.Steps(2);
        Assert.True(weld.IsDestroyed);
        // With the joint gone the crate must fall freely, which shows that breaking also released
        // the body in the simulation and did not just mark the component destroyed.
        Host.Steps(30);
        Assert.True(crate.Transform.Position.Y < 4.5f);
    }

    // A load thirty times as heavy as each of the 15 links it hangs on: pulled back at the library's share, the drift
    // of the links while the solver carries the load's weight up turns into a spring; a gentle share keeps it hanging.
    [Theory]
    [InlineData(ConfigurableJoint.LibraryDriftCorrection, false)]
    [InlineData(0.05f, true)]
    public void AGentleDriftCorrectionKeepsAHeavyLoadOnLightLinksFromSpringing(float correction, bool still)
    {
        const int links = 15;
        // The rounds the game gives its solver for such rows.
        Pelloro.Engine.Physics.Physics.SolverIterations = 48;
        var top = Fixture.Crate("Top", new Vector3(0, 40, 4), new Vector3(0.2f, 0.2f, 0.2f));
        top.IsKinematic = true;
        var above = top;
        Rigidbody load = top;
        // Bodies 1 to 14 are links of mass 0.1 and the 15th is the load of mass 3. They hang 2
        // apart, from y = 38 down to y = 10.
        for (int i = 1; i <= links; i++)
        {
            bool last = i == links;
            load = Fixture.Crate(last ? "Load" : "Link", new Vector3(0, 40 - 2 * i, 4), new Vector3(0.3f, 0.3f, 0.3f), last ? 3 : 0.1f);
            var joint = load.SceneObject.AddComponent<ConfigurableJoint>();
            // The joint is set up while disabled and enabled last, so it becomes active with its
            // partner, anchors, locks and drift correction already in place.
            joint.Enabled = false;
            joint.ConnectedBody = above;
            joint.AutoConfigureConnectedAnchor = false;
            // Each pair meets halfway between its centres: the first link at y = 38 reaches up to
            // 39, and the top crate at y = 40 reaches down to 39.
            joint.Anchor = new Vector3(0, 1, 0);
            joint.ConnectedAnchor = new Vector3(0, -1, 0);
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.DriftCorrection = correction;
            joint.Enabled = true;
            above = load;
        }
        float fastest = 0;
        // The speed is sampled after each step because a springing load slows down at the ends of
        // its travel, so one reading at the end could miss it.
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            fastest = MathF.Max(fastest, load.Velocity.Length());
        }
        // The comparison binds before the equality, so this reads (fastest < 1) == still. The case
        // with the library's share must therefore really spring: the test also fails if that load
        // stays calm.
        Assert.True(fastest < 1 == still, $"the load sprang at up to {fastest} with a drift correction of {correction}");
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void ADriftCorrectionOutsideZeroToOneIsRefusedAndLogged(float correction)
    {
        var bob = Fixture.Crate("Bob", new Vector3(2, 5, 4), new Vector3(0.3f, 0.3f, 0.3f));
        var joint = bob.SceneObject.AddComponent<ConfigurableJoint>();
        // A valid value goes in first so that a refusal can be told from other outcomes: clamping
        // would leave 0 or 1, not 0.1. NaN is among the cases because it compares false with both
        // bounds and can slip past a plain range test.
        joint.DriftCorrection = 0.1f;
        joint.DriftCorrection = correction;
        Assert.Equal(0.1f, joint.DriftCorrection);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("drift correction", StringComparison.Ordinal));
    }

    [Fact]
    public void ConfigurableJointWithLockedLinearAndFreeAngularAxesIsABallSocket()
    {
        var anchor = Fixture.Crate("Anchor", new Vector3(0, 5, 4), new Vector3(0.2f, 0.2f, 0.2f));
        anchor.IsKinematic = true;
        var bob = Fixture.Crate("Bob", new Vector3(2, 5, 4), new Vector3(0.3f, 0.3f, 0.3f));
        var joint = bob.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = anchor;
        joint.AutoConfigureConnectedAnchor = false;
        // The socket sits at (1, 5, 4), halfway between the bodies, which leaves the bob swinging
        // on an arm of length 1.
        joint.Anchor = new Vector3(-1, 0, 0);
        joint.ConnectedAnchor = new Vector3(1, 0, 0);
        joint.Axis = Vector3.UnitZ;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        // These angular settings and the projection mode are given although the angular axes are
        // left free. The drop checked at the end shows that they do not hold the bob up.
        joint.AngularXLimitSpring = new SoftJointLimitSpring(1000, 100);
        joint.SlerpDrive = new JointDrive(0, 0, 1000);
        joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
        var lowest = float.MaxValue;
        for (var i = 0; i < 90; i++)
        {
            Host.Step();
            lowest = MathF.Min(lowest, bob.Transform.Position.Y);
            var held = bob.Transform.TransformPoint(new Vector3(-1, 0, 0));
            Assert.True(Vector3.Distance(held, new Vector3(1, 5, 4)) < 0.02f, $"step {i}: anchors {held}");
        }
        // The bob starts at y = 5 and can reach y = 4 at the bottom of its arm, so falling below
        // 4.2 means it swung most of the way down.
        Assert.True(lowest < 4.2f, "swings down like a pendulum");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void RopeOfCapsuleBonesHangsBetweenTwoAnchorsWithoutComingApart(float boneMass)
    {
        // The bones start in a straight line from x = -4 to x = 4, but the end anchor stands at x
        // = 3. Eight spans of length 1 must fit into a gap of 7, so the last bone is pulled in by
        // 1 and the rope has slack to sag.
        var start = Anchor("Start", new Vector3(-4, 5, 4));
        var end = Anchor("End", new Vector3(3, 5, 4));
        const int count = 9;
        var bones = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            var bone = new SceneObject("Bone_" + (i + 1)) { Layer = 20 };
            bone.Transform.Position = new Vector3(-4 + i, 5, 4);
            var body = bone.AddComponent<Rigidbody>();
            body.Mass = boneMass;
            body.Drag = 0.2f;
            body.AngularDrag = 0.2f;
            // With turning about X and Y frozen, the bones can turn about Z alone, so the rope
            // bends in the XY plane.
            body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            if (i > 0)
            {
                var capsule = bone.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.25f;
                capsule.Height = 1f;
                capsule.Center = new Vector3(-0.5f, 0, 0);
                capsule.Direction = 0;
                var joint = bone.AddComponent<ConfigurableJoint>();
                // The current bone joins the list at the end of the loop body, so the last entry
                // here is still the previous bone. The first bone has no predecessor and gets
                // neither a joint nor a collider.
                joint.ConnectedBody = bones[^1];
                joint.AutoConfigureConnectedAnchor = false;
                joint.Anchor = new Vector3(-0.5f, 0, 0);
                joint.ConnectedAnchor = new Vector3(0.5f, 0, 0);
                joint.Axis = Vector3.UnitZ;
                joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            }
            bones.Add(body);
        }
        foreach (var (anchor, bone) in new[] { (start, bones[0]), (end, bones[^1]) })
        {
            // These joints sit on the anchors and name the bone as connected body, the other way
            // round from those between bones, so the rope depends on joints working from either
            // side.
            var hold = anchor.SceneObject.AddComponent<ConfigurableJoint>();
            hold.ConnectedBody = bone;
            hold.AutoConfigureConnectedAnchor = false;
            hold.Anchor = Vector3.Zero;
            hold.ConnectedAnchor = Vector3.Zero;
            hold.XMotion = hold.YMotion = hold.ZMotion = ConfigurableJointMotion.Locked;
        }
        Host.Steps(180);
        for (var i = 1; i < count; i++)
        {
            var held = bones[i].Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
            var holding = bones[i - 1].Transform.TransformPoint(new Vector3(0.5f, 0, 0));
            Assert.InRange(Vector3.Distance(held, holding), 0f, 0.05f);
        }
        // The finite check matters most for the case with bones of mass 0, where a division by
        // mass would give infinity or NaN. The upper bound shows that no bone was thrown above the
        // anchors.
        Assert.All(bones, b => Assert.True(float.IsFinite(b.Transform.Position.Y) && b.Transform.Position.Y <= 5.01f));
        Assert.InRange(Vector3.Distance(bones[0].Transform.Position, start.Transform.Position), 0f, 0.05f);
        Assert.InRange(Vector3.Distance(bones[^1].Transform.Position, end.Transform.Position), 0f, 0.05f);
        Assert.True(bones[count / 2].Transform.Position.Y < 4f, "the slack rope sags");
    }

    /// <summary>
    /// Makes a kinematic body without a collider, so it supports the rope by its joint without
    /// pushing against the bones.
    /// </summary>
    private static Rigidbody Anchor(string name, Vector3 position)
    {
        var anchor = new SceneObject(name);
        anchor.Transform.Position = position;
        var body = anchor.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    /// <summary>A 2 m door hinged at its left end to the world at (0, 5, 4), limited to ±30°.</summary>
    private static (Rigidbody Door, HingeJoint Hinge) HingedDoor()
    {
        var door = Fixture.Crate("Door", new Vector3(1, 5, 4), new Vector3(2, 0.2f, 0.5f));
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.Limits = new JointLimits(-30, 30);
        hinge.UseLimits = true;
        return (door, hinge);
    }
}
