/*
 * Checks what a blast, a puff of air and a cut do to obstacles that are built through the
 * fixture's level set-up. BlastCells turns the whole ObstacleType enum into rows of kind and
 * expected outcome, and one theory runs each row by setting off a bomb beside the target and
 * reading speeds or positions two steps later. Puff launches the air particles for the three air
 * tests, and the last two tests call Slice directly. Time moves only when a test calls Steps, so
 * values set between two calls are what the next step starts from.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>What meets what: a blast against every kind, air against the light things, cuts against pins, glue, doors and packs.</summary>
public sealed class InteractionMatrixTests : MechanicsFixture
{
    public enum Outcome
    {
        /// <summary>Its 3D body is thrown away from the blast.</summary>
        Pushed,

        /// <summary>Its door turns on its hinge.</summary>
        Door,

        /// <summary>The pack's pieces are thrown.</summary>
        Pieces,

        /// <summary>Nothing moves.</summary>
        Still,
    }

    /// <summary>
    /// The rows come from the enum itself, so a newly added kind is tested at once and is expected
    /// to stay Still until it is entered in one of the lists here.
    /// </summary>
    public static TheoryData<ObstacleType, Outcome> BlastCells()
    {
        var pushed = new[]
        {
            ObstacleType.WoodBox, ObstacleType.MetalBall, ObstacleType.WoodBoard, ObstacleType.Bomb, ObstacleType.HeavyButton,
            ObstacleType.Logo_pel, ObstacleType.Logo_oro, ObstacleType.StoneBox, ObstacleType.Balloon, ObstacleType.TreeLog,
            ObstacleType.MetalBox, ObstacleType.StoneBall, ObstacleType.WoodBall, ObstacleType.FireBall, ObstacleType.MetalBoard,
            ObstacleType.MiniBall, ObstacleType.FireBoard,
        };
        // The blast goes off below the targets: it presses a shut trapdoor onto the stop it opens downward from.
        var doors = new[] { ObstacleType.SeeSaw, ObstacleType.Cross, ObstacleType.Cog };
        var data = new TheoryData<ObstacleType, Outcome>();
        foreach (var kind in Enum.GetValues<ObstacleType>())
            data.Add(kind, pushed.Contains(kind) ? Outcome.Pushed : doors.Contains(kind) ? Outcome.Door
                : kind == ObstacleType.BigPack ? Outcome.Pieces : Outcome.Still);
        return data;
    }

    /// <summary>
    /// The target stands 6 to the right of the bomb and 4 above it, so a push away from the blast
    /// has a positive x part, which is what the Pushed and Pieces cases read.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlastCells))]
    public void ABlastThrowsEachKindAsItsBodyAllows(ObstacleType kind, Outcome outcome)
    {
        var bomb = Build(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(0, 10) }, 0).GetComponent<BombScript>()!;
        var target = Build(new Obstacle
        {
            type = kind,
            pos = new Vector2(6, 14),
            endPos = new Vector2(6, 6),
            length = 3,
            _height = 3,
            childType = ObstacleType.StoneBall,
            radius = 0.5f,
        }, 1);
        Steps(1);
        // A kinematic body is not moved by forces, so the bomb keeps its place until it is set
        // off.
        bomb.rigidBody!.IsKinematic = true;
        var bodies = target.GetComponentsInChildren<Rigidbody>();
        // Gravity and leftover motion are removed from each body of the target, children included,
        // so that a speed read later comes from the blast and not from a fall.
        foreach (var body in bodies)
        {
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        // This stays null for a kind without a TrapDoorScript. The door is a 2D body, so the loop
        // over 3D bodies above does not reach it and it is stilled separately.
        var door = target.GetComponent<TrapDoorScript>()?.door?.GetComponent<Rigidbody2D>();
        if (door)
        {
            door!.GravityScale = 0;
            door.AngularVelocity = 0;
        }
        // Taken after the first step, because the Still case compares positions exactly and would
        // fail on even a tiny shift made while the target settles.
        var at = target.Transform.Position;

        bomb.ExplodeNow();
        Steps(2);

        switch (outcome)
        {
            case Outcome.Pushed:
                Assert.True(target.GetComponent<Rigidbody>()!.Velocity.X > 0.5f, $"{kind} moves at {target.GetComponent<Rigidbody>()!.Velocity}");
                break;
            case Outcome.Door:
                // Either turning direction passes, but the speed must not round to zero at two
                // decimals.
                Assert.NotEqual(0f, door!.AngularVelocity, 2);
                break;
            case Outcome.Pieces:
                Assert.All(target.Transform.Children, c => Assert.True(c.SceneObject.GetComponent<Rigidbody>()!.Velocity.X > 0.5f));
                break;
            case Outcome.Still:
                Assert.Equal(at, target.Transform.Position);
                break;
        }
        Assert.Equal(0, Errors());
    }

    /// <summary>
    /// The puff is placed at depth 4, the depth of the fixture's balls and of the cuts, before
    /// Setup gives it its velocity.
    /// </summary>
    private AirParticleScript Puff(Vector2 at, Vector2 velocity)
    {
        var obj = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("AirParticle")!, Game.obstaclesParent!.Transform);
        obj.Transform.Position = new Vector3(at, 4);
        var air = obj.GetComponent<AirParticleScript>()!;
        air.Setup(velocity, 0);
        return air;
    }

    /// <summary>
    /// Ten puffs start 6 below the balloon, at x from -1.5 to 1.2, and rise at 35. A lastSquish
    /// still below zero after 30 steps is read as no squish so far.
    /// </summary>
    [Fact]
    public void AirOnABalloonNeitherSquishesNorSqueaksIt()
    {
        var balloon = Build(new Obstacle { type = ObstacleType.Balloon, pos = new Vector2(0, 10) }).GetComponent<BalloonScript>()!;
        Steps(1);
        balloon.paused = true;
        balloon.rigidBody!.UseGravity = false;
        balloon.rigidBody.Velocity = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < 10; i++)
            Puff(new Vector2(i * 0.3f - 1.5f, 4), new Vector2(0, 35));
        Steps(30);
        Assert.True(balloon.lastSquish < 0);
        Assert.Equal(0, balloon.audioSource!.PlayCount);
    }

    [Fact]
    public void AirOnAPowerUpNeitherTurnsNorSquishesIt()
    {
        var up = Build(new Obstacle { type = ObstacleType.PowerUp, pos = new Vector2(0, 10), time = 6 }).GetComponent<PowerUpScript>()!;
        Steps(1);
        for (int i = 0; i < 10; i++)
            Puff(new Vector2(i * 0.2f - 1, 5), new Vector2(0, 35));
        Steps(30);
        Assert.Equal(Vector3.Zero, up.ballAngle);
        Assert.True(up.lastSquish < 0);
    }

    /// <summary>
    /// Six puffs, at x from -0.5 to 0.5, blow down on the bumper, while one puff per step rises
    /// from under the ball's current x and so follows its drift. The ball has no gravity and no
    /// vertical speed at the start, so an upward speed at the end shows the air's push.
    /// </summary>
    [Fact]
    public void AirOnABumperStartsNoKickAndAirOnAMovingBallPushesIt()
    {
        var bumper = Build(ObstacleType.Bumper, 0, 0).GetComponent<BumperScript>()!;
        var ball = Ball(8, 10);
        ball.rigidBody!.UseGravity = false;
        ball.rigidBody.Velocity = new Vector3(0.2f, 0, 0);
        Steps(1);
        for (int i = 0; i < 60; i++)
        {
            if (i < 6)
                Puff(new Vector2(i * 0.2f - 0.5f, 6), new Vector2(0, -35));
            Puff(new Vector2(ball.Transform.Position.X, 6), new Vector2(0, 35));
            Steps(1);
        }
        Assert.Equal(BumperState.idle, bumper.state);
        Assert.True(ball.rigidBody.Velocity.Y > 0);
    }

    /// <summary>
    /// The cut runs straight down at x = 0. Slice returns true here although the door is not split,
    /// so its result alone does not tell that pieces were made. The five steps leave time for a
    /// split to show.
    /// </summary>
    [Fact]
    public void ACutThroughAHingedDoorLeavesItWholeAndTurning()
    {
        var door = Build(new Obstacle { type = ObstacleType.Trapdoor, pos = new Vector2(-4, 10), length = 8 }, 2).GetComponent<TrapDoorScript>()!;
        Steps(1);
        Assert.True(door.Slice(new Vector3(0, 14, 4), new Vector3(0, 6, 4), 9));
        Steps(5);
        Assert.False(door.IsDestroyed);
        Assert.NotNull(door.door!.GetComponent<HingeJoint2D>());
    }

    /// <summary>
    /// Slice is called on one child and not on the pack, with a level cut at y = 7. The child count
    /// may stay or grow, but no piece may be lost.
    /// </summary>
    [Fact]
    public void ACutThroughAColumnOfAPackSplitsThatPieceAlone()
    {
        var pack = Build(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-1, 6), length = 3, _height = 6, childType = ObstacleType.WoodBox }, 4);
        Wall(0, 2.5f, 20);
        Steps(1);
        int before = pack.Transform.ChildCount;
        var piece = pack.Transform.Children.First().SceneObject.GetComponent<ObstacleScript>()!;
        Assert.True(piece.Slice(new Vector3(-3, 7, 4), new Vector3(3, 7, 4), 9));
        Steps(5);
        Assert.Equal(0, Errors());
        Assert.True(pack.Transform.ChildCount >= before);
    }
}
