/*
 * Checks contact and trigger reports, ignored layers, switched-off stepping and failing handlers,
 * mostly by dropping Fixture bodies onto static boxes and reading the ContactRecorder on them.
 * Host.Steps runs one fixed step of 1/60 s per frame, so step counts are times: 60 steps are one
 * second. Enter and exit are expected exactly once per meeting, while stay reports are only
 * expected to occur, since their number depends on how the body settles.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

using Physics = Pelloro.Engine.Physics.Physics;

public sealed class ContactTests : HostTest
{
    [Fact]
    public void TriggerReportsEnterOnceAndExitOnceToBothObjects()
    {
        // The zone fills y from 3.5 to 4.5. The ball starts above it at 7 and has two seconds to
        // fall right through, which gives one enter and one exit.
        var zone = Fixture.StaticBox("Zone", new Vector3(0, 4, 4), new Vector3(3, 1, 3));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = Fixture.Ball("Ball", new Vector3(0, 7, 4), radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        Host.Steps(120);
        Assert.Equal(1, zoneLog.Count("trigger-enter:Ball"));
        Assert.Equal(1, zoneLog.Count("trigger-exit:Ball"));
        Assert.True(zoneLog.Count("trigger-stay:Ball") > 0);
        Assert.Equal(1, ballLog.Count("trigger-enter:Zone"));
        Assert.Equal(1, ballLog.Count("trigger-exit:Zone"));
        Assert.True(ball.Transform.Position.Y < 2f, "a trigger never pushes");
        // Trigger lines begin with "trigger-enter:", so this prefix would match only a solid
        // contact.
        Assert.DoesNotContain(zoneLog.Lines, l => l.StartsWith("enter:"));
    }

    [Fact]
    public void ContactReportsPointsNormalAndVelocityFromBeforeTheStep()
    {
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4));
        var ball = Fixture.Ball("Ball", new Vector3(0, 2, 4));
        var log = ball.SceneObject.AddComponent<ContactRecorder>();
        Host.Steps(90);
        Assert.Equal(1, log.Count("enter:Floor"));
        Assert.True(log.Count("stay:Floor") > 0);
        var enter = log.Contacts[0];
        Assert.Equal("Ball", enter.ThisCollider.Name);
        // The floor is a collider without a Rigidbody, so the other side's body is null.
        Assert.Null(enter.Rigidbody);
        Assert.True(enter.ContactCount > 0);
        Assert.True(enter.GetContact(0).Normal.Y > 0.99f, "normal points from the floor to the ball");
        Assert.Equal(0f, enter.GetContact(0).Point.Y, 1);
        // The ball's underside falls 1.5 units, which at a gravity of about 9.81 gives a speed of
        // sqrt(2 * 9.81 * 1.5), about 5.4. Once the contact is solved the ball has lost that
        // speed, so the range holds only for the velocity from before the step.
        Assert.InRange(enter.RelativeVelocity.Y, 5f, 6.5f);
        Assert.True(enter.Impulse.Y > 0f);
    }

    [Fact]
    public void ContactExitComesWhenTheBodiesPart()
    {
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4));
        // With its radius of 0.5 the ball starts just touching the floor, so the contact begins
        // within the first five steps.
        var ball = Fixture.Ball("Ball", new Vector3(0, 0.5f, 4));
        var log = ball.SceneObject.AddComponent<ContactRecorder>();
        Host.Steps(5);
        ball.Velocity = new Vector3(0, 8, 0);
        // A third of a second at 8 units per second upwards is too short for the ball to come
        // back, so no second enter can follow.
        Host.Steps(20);
        Assert.Equal(1, log.Count("enter:Floor"));
        Assert.Equal(1, log.Count("exit:Floor"));
    }

    [Fact]
    public void LayerCollisionMatrixLetsABodyFallThroughAnIgnoredLayer()
    {
        Physics.IgnoreLayerCollision(9, 18);
        // Set as (9, 18) and read as (18, 9): the order of the two layers does not matter.
        Assert.True(Physics.GetIgnoreLayerCollision(18, 9));
        Fixture.StaticBox("Hidden floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4), layer: 18);
        var ghost = Fixture.Ball("Ghost", new Vector3(0, 1, 4), layer: 9);
        // Layer 0 still collides with layer 18, so this ball rests at about 0.5 and shows that the
        // floor is really there. It stands 3 units aside to keep clear of the ghost.
        var solid = Fixture.Ball("Solid", new Vector3(3, 1, 4), layer: 0);
        Host.Steps(60);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.True(solid.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void AutomaticSteppingOffFreezesThe3DWorldWhileStepHandlersAndThe2DWorldGoOn()
    {
        var ball = Fixture.Ball("Ball", new Vector3(0, 5, 4));
        var crate2D = new SceneObject("Crate2D");
        crate2D.Transform.Position = new Vector3(5, 5, 4);
        var body2D = crate2D.AddComponent<Rigidbody2D>();
        crate2D.AddComponent<BoxCollider2D>();
        var counter = crate2D.AddComponent<StepCounter>();
        Physics.AutoSimulation = false;
        Host.Steps(30);
        // Compared without a tolerance: a world that is not stepped must not move the ball at all.
        Assert.Equal(5f, ball.Transform.Position.Y);
        Assert.True(crate2D.Transform.Position.Y < 4.5f);
        // The step handlers run once per frame even while the 3D world stands still.
        Assert.Equal(30, counter.Steps);
        Physics.AutoSimulation = true;
        Host.Steps(10);
        Assert.True(ball.Transform.Position.Y < 5f);
        Assert.True(body2D.Velocity.Y < 0f);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOtherHandlersStillRun()
    {
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4));
        var ball = Fixture.Ball("Ball", new Vector3(0, 1, 4));
        // Added before the recorder: if handlers are called in that order, an exception that ended
        // the round would keep the recorder from its report.
        ball.SceneObject.AddComponent<Thrower>();
        var log = ball.SceneObject.AddComponent<ContactRecorder>();
        Host.Steps(60);
        Assert.Equal(1, log.Count("enter:Floor"));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void OnPhysicsStep() => Steps++;
    }

    private sealed class Thrower : Component, IContactHandler
    {
        public void OnContactEnter(Contact contact) => throw new InvalidOperationException("boom");
    }
}
