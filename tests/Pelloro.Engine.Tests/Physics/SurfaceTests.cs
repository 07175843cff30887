/*
 * Checks how the materials of two touching colliders combine into bounce and friction, and that a
 * body paused as kinematic resumes at rest. The material tests set both surfaces, let a body land
 * or slide, and compare its height or speed with what the combined value predicts.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

public sealed class SurfaceTests : HostTest
{
    /// <summary>
    /// With 0 on the floor and 0.9 on the ball the rules give 0, 0.45 and 0.9. A drop of 2 rebounds
    /// to about 2 times the square: 0, 0.41 and 1.62, which the ranges enclose.
    /// </summary>
    [Theory]
    [InlineData(PhysicMaterialCombine.Minimum, 0f, 0.05f)]
    [InlineData(PhysicMaterialCombine.Average, 0.25f, 0.6f)]
    [InlineData(PhysicMaterialCombine.Maximum, 1.3f, 2.0f)]
    public void BouncinessCombinesByTheSurfacesRules(PhysicMaterialCombine floorRule, float lowestApex, float highestApex)
    {
        var floor = Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4));
        floor.GetComponent<BoxCollider>()!.Material = new PhysicMaterial { Bounciness = 0f, BounceCombine = floorRule };
        var ball = Fixture.Ball("Ball", new Vector3(0, 2.5f, 4));
        ball.SceneObject.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = 0.9f };
        var apex = 0f;
        var landed = false;
        for (var i = 0; i < 120; i++)
        {
            Host.Step();
            // Heights count only once the centre is within 0.05 of its resting height, or the drop
            // itself would be taken for the apex.
            landed |= ball.Transform.Position.Y < 0.55f;
            if (landed)
                apex = MathF.Max(apex, ball.Transform.Position.Y - 0.5f);
        }
        Assert.InRange(apex, lowestApex, highestApex);
    }

    /// <summary>
    /// Both colliders share one material, so the minimum is the given friction. At 0 the speed
    /// stays 2.5, and at 1 the crate stops in about a quarter of a second.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(1f, 0f)]
    public void FrictionOfTheSurfacesDecidesWhetherACrateSlidesOn(float friction, float speedAfterOneSecond)
    {
        var slab = Fixture.StaticBox("Slab", new Vector3(0, -0.5f, 4), new Vector3(40, 1, 4));
        var surface = new PhysicMaterial { DynamicFriction = friction, FrictionCombine = PhysicMaterialCombine.Minimum };
        slab.GetComponent<BoxCollider>()!.Material = surface;
        var crate = Fixture.Crate("Crate", new Vector3(0, 0.5f, 4), Vector3.One);
        // With rotation frozen the crate cannot tip, so friction acts on its sliding alone.
        crate.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        crate.SceneObject.GetComponent<BoxCollider>()!.Material = surface;
        Host.Steps(5);
        crate.Velocity = new Vector3(2.5f, 0, 0);
        Host.Steps(60);
        Assert.Equal(speedAfterOneSecond, crate.Velocity.X, 1);
    }

    /// <summary>
    /// The speed is saved and cleared before the pause and restored after it. The body must neither
    /// jump nor sink when it becomes dynamic again.
    /// </summary>
    [Fact]
    public void PausingABodyAsKinematicAndResumingItLeavesItRestingWhereItWas()
    {
        Fixture.StaticBox("Floor", new Vector3(0, -0.5f, 4), new Vector3(10, 1, 4));
        var ball = Fixture.Ball("Ball", new Vector3(0, 0.5f, 4));
        Host.Steps(10);
        var saved = ball.Velocity;
        ball.Velocity = Vector3.Zero;
        ball.IsKinematic = true;
        Host.Steps(10);
        ball.IsKinematic = false;
        ball.Velocity = saved;
        ball.WakeUp();
        Host.Steps(10);
        Assert.Equal(0f, ball.Transform.Position.X, 3);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }
}
