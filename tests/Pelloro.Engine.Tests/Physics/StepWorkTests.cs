/*
 * Lets the world run without a trigger, a bouncy surface, a contact handler or outside work, then
 * introduces it and expects the next steps to notice. The enums name the moment or manner of the
 * change, and the tests branch on them around a shared scene. One test looks from the other side
 * and checks that an awake, unmoving body's transform is not written. Where the change comes late,
 * the steps before it matter, since they let the world settle into the state that skips work.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

/// <summary>
/// A step skips work that changes nothing (the pair filter while no collider needs it, handler searches on
/// unchanged objects, pose writes of bodies that did not move); these check that it never skips work that matters.
/// </summary>
public sealed class StepWorkTests : HostTest
{
    public enum TriggerMade
    {
        BeforeTheWorldSeesIt,
        WhileTheBallFalls,
        OnACopy,
    }

    [Theory]
    [InlineData(TriggerMade.BeforeTheWorldSeesIt)]
    [InlineData(TriggerMade.WhileTheBallFalls)]
    [InlineData(TriggerMade.OnACopy)]
    public void AFloorMadeATriggerLetsTheBallThroughAndReportsIt(TriggerMade when)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 4);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 1, 4);
        if (when != TriggerMade.WhileTheBallFalls)
            box.IsTrigger = true;
        // The copy has to carry the trigger setting over. The original goes at once, so that just
        // the copy lies in the ball's way, and floor now names the copy for the recorder below.
        if (when == TriggerMade.OnACopy)
        {
            var original = floor;
            floor = SceneObject.Instantiate(original);
            SceneObject.DestroyNow(original);
        }
        var log = floor.AddComponent<ContactRecorder>();
        var ball = Fixture.Ball("Ball", new Vector3(0, 3, 4), radius: 0.25f);
        // In five steps the ball falls only a few hundredths, so the world has already run with a
        // solid floor when the flag changes, yet nothing has touched it.
        Host.Steps(5);
        if (when == TriggerMade.WhileTheBallFalls)
            box.IsTrigger = true;
        Host.Steps(60);

        // The floor's underside is at -1, so a centre below -2 is clear of it.
        Assert.True(ball.Transform.Position.Y < -2f, $"the ball fell through, at {ball.Transform.Position.Y}");
        Assert.Equal(1, log.Count("trigger-enter:Ball"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("enter:"));
    }

    [Fact]
    public void ASurfaceGivenWhileTheBallFallsMakesItBounce()
    {
        var floor = Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4));
        var ball = Fixture.Ball("Ball", new Vector3(0, 3, 4));
        Host.Steps(5);
        var bouncy = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        floor.GetComponent<BoxCollider>()!.Material = bouncy;
        // The ball needs about 43 steps to fall 2.5. Measuring begins after 55, so the starting
        // height cannot pass for a bounce.
        Host.Steps(50);
        var apex = 0f;
        for (var i = 0; i < 60; i++)
        {
            // The maximum rule makes the floor's bounciness of 1 win over a lower one on the ball,
            // which should bring it back up near its starting height.
            Host.Steps(1);
            apex = MathF.Max(apex, ball.Transform.Position.Y);
        }
        Assert.True(apex > 1.5f, $"the ball bounced back up, to {apex}");
    }

    /// <summary>
    /// Where the handler goes in relation to the collider, and whether the number of components
    /// changes.
    /// </summary>
    public enum HandlerAdded
    {
        ToTheBall,
        InPlaceOfAnotherComponent,
        ToTheBodyAboveAChildCollider,
    }

    [Theory]
    [InlineData(HandlerAdded.ToTheBall)]
    [InlineData(HandlerAdded.InPlaceOfAnotherComponent)]
    [InlineData(HandlerAdded.ToTheBodyAboveAChildCollider)]
    public void AHandlerAddedToARestingBallHearsItsContactBegin(HandlerAdded how)
    {
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4));
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 4);
        ball.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezePositionZ;
        var shape = ball;
        if (how == HandlerAdded.ToTheBodyAboveAChildCollider)
        {
            shape = new SceneObject("Shape");
            shape.Transform.SetParent(ball.Transform, keepWorld: false);
        }
        shape.AddComponent<SphereCollider>().Radius = 0.5f;
        var placeholder = ball.AddComponent<Placeholder>();
        Host.Steps(240);
        // Sleep matters here: the contact began long ago and the ball is not moving, so the new
        // handler must hear an enter that no fresh collision causes.
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping, "the ball came to rest and sleeps");

        // Removing one component and adding another leaves their number as it was, so a check of
        // the count alone would miss the new handler.
        if (how == HandlerAdded.InPlaceOfAnotherComponent)
            SceneObject.DestroyNow(placeholder);
        var log = ball.AddComponent<ContactRecorder>();
        Host.Steps(2);

        Assert.Equal(1, log.Count("enter:Floor"));
    }

    [Fact]
    public void ABodyAwakeAtRestLeavesItsTransformAloneAndStillFollowsATeleport()
    {
        var body = Fixture.Ball("Ball", new Vector3(0, 3, 4));
        body.UseGravity = false;
        Host.Steps(2);
        // A sleeping body would leave its transform alone for another reason, so the test first
        // makes sure it is awake.
        Assert.False(body.IsSleeping);
        var version = body.Transform.Version;
        Host.Steps(3);
        // The version stands for writes to the transform: an equal value after three steps shows
        // that the world did not write back an unchanged pose.
        Assert.Equal(version, body.Transform.Version);

        body.Transform.Position = new Vector3(2, 5, 4);
        Host.Steps(3);
        Assert.Equal(new Vector3(2, 5, 4), body.Transform.Position);
        // Both the transform and the body must show the new place. Gravity is off, so the
        // comparison can be exact.
        Assert.Equal(new Vector3(2, 5, 4), body.Position);
    }

    public enum LateWork
    {
        DragWhileItSlides,
        ForceWhileItSlides,
        MoveOfAKinematicBody,
    }

    /// <summary>
    /// Thirty steps without drag, force or target come first, so the work arrives at a body that
    /// had none to do.
    /// </summary>
    [Theory]
    [InlineData(LateWork.DragWhileItSlides)]
    [InlineData(LateWork.ForceWhileItSlides)]
    [InlineData(LateWork.MoveOfAKinematicBody)]
    public void WorkGivenToABodyAfterStepsWithoutAnyActsAtTheNextStep(LateWork work)
    {
        var body = Fixture.Crate("Crate", new Vector3(0, 10, 4), Vector3.One);
        body.UseGravity = false;
        body.IsKinematic = work == LateWork.MoveOfAKinematicBody;
        // The kinematic body must start at rest, because its case expects an exact position.
        body.Velocity = body.IsKinematic ? Vector3.Zero : new Vector3(10, 0, 0);
        Host.Steps(30);

        switch (work)
        {
            case LateWork.DragWhileItSlides:
                body.Drag = 1f;
                Host.Steps(60);
                // One second at drag 1 leaves 10 / e, as if the drag had been there from the start
                // of that second.
                Assert.Equal(3.6788f, body.Velocity.X, 2);
                break;
            case LateWork.ForceWhileItSlides:
                body.AddForce(new Vector3(-10, 0, 0), ForceMode.VelocityChange);
                Host.Steps(1);
                // The change of -10 cancels the speed of 10 within one step.
                Assert.Equal(0f, body.Velocity.X, 3);
                break;
            case LateWork.MoveOfAKinematicBody:
                body.MovePosition(new Vector3(1, 10, 4));
                Host.Steps(1);
                Assert.Equal(new Vector3(1, 10, 4), body.Transform.Position);
                // The target is reached in one step and must then hold, without the move being
                // repeated.
                Host.Steps(3);
                Assert.Equal(new Vector3(1, 10, 4), body.Transform.Position);
                break;
        }
    }

    private sealed class Placeholder : Component
    {
    }
}
