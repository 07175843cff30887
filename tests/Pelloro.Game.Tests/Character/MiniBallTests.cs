/*
 * Checks mini balls: how they take on a skin, split at multipliers, fill goals, squish and come to
 * rest. They are created under one obstacles object, so that Pieces can count what a split leaves
 * there. Triggers are entered by calling OnTriggerEnter directly, and destruction shows only after
 * a further step.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Character;

public class MiniBallTests : CharacterFixture
{
    private readonly Transform _obstacles;

    public MiniBallTests() => _obstacles = new SceneObject("Obstacles").Transform;

    private static Collider Multiplier()
    {
        var zone = new SceneObject("Multiplier");
        // Lies at y = 20, well away from the balls at 5, so the test's own calls are the ones that
        // enter it.
        zone.Transform.Position = new Vector3(0, 20, 4);
        var collider = zone.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        zone.AddComponent<MultiplierScript>();
        return collider;
    }

    private MiniBallScript[] Pieces() => _obstacles.SceneObject.GetComponentsInChildren<MiniBallScript>();

    [Fact]
    public void SetUpWearsTheSkinsPartsAndColourOfItsRecord()
    {
        var mini = MiniBall(new Vector3(0, 5, 4), BallColor.Blue, Skin.Cat, parent: _obstacles);
        Host.Step();
        Assert.Equal(Templates.Load("Balls/Cat")!.GetComponent<BallScript>()!.ballColors[(int)BallColor.Blue], mini.color);
        Assert.Equal("ball", mini.Tag);
        Assert.Same(mini.Transform, mini.rotateObject!.Parent);
        Assert.NotNull(mini.Face);
        Assert.Equal(0.6f, mini.size, 3);
        Assert.NotNull(mini.GetComponentInChildren<HairBallScript>());
        // The skin's template is only a source of parts, and no object of its name may be left in
        // the scene.
        Assert.Null(SceneObject.Find("Cat"));
    }

    [Fact]
    public void AMultiplierSplitsAMiniBallIntoFourPiecesInTwoPairsThatGrowToTheirSize()
    {
        var mini = MiniBall(new Vector3(0, 5, 4.5f), BallColor.Green, parent: _obstacles);
        mini.OnTriggerEnter(Multiplier());

        // The mini ball that was split is still among the children until the next step, so it is
        // filtered out here.
        var pieces = Pieces().Where(p => p != mini).ToArray();
        Assert.Equal(4, pieces.Length);
        Assert.All(pieces, p => Assert.Equal(0.5f, p.size));
        Assert.All(pieces, p => Assert.InRange(p.Transform.Position.Z, 2, 4));
        // The pieces come in two pairs, 0 with 2 and 1 with 3, and both members of a pair start at
        // the same place.
        Assert.Equal(pieces[0].Transform.Position, pieces[2].Transform.Position);
        Assert.Equal(pieces[1].Transform.Position, pieces[3].Transform.Position);
        Host.Step();
        // Growth starts at about half of the final 0.5, so one step in the scale is still well
        // short of it.
        Assert.All(pieces, p => Assert.InRange(p.Transform.LocalScale.X, 0.25f, 0.4f));
        RunSeconds(0.3f);
        Assert.All(pieces, p => Assert.Equal(Vector3.One * 0.5f, p.Transform.LocalScale));
        Assert.True(mini.IsDestroyed);
    }

    /// <summary>
    /// The first split leaves 4 pieces. When one of them may split again it is replaced by 4 more,
    /// so 4 - 1 + 4 = 7; at 0.3 seconds the same multiplier is still ignored.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 4)]
    [InlineData(0.6f, 7)]
    public void APieceSplitsAgainOnItsMultiplierOnlyAfterHalfASecond(float after, int count)
    {
        var multiplier = Multiplier();
        MiniBall(new Vector3(0, 5, 4), BallColor.Green, parent: _obstacles).OnTriggerEnter(multiplier);
        Host.Step();
        RunSeconds(after);
        Pieces()[0].OnTriggerEnter(multiplier);
        Host.Step();
        Assert.Equal(count, Pieces().Length);
    }

    [Theory]
    [InlineData(BallColor.Green, false)]
    [InlineData(BallColor.Blue, true)]
    public void AFillGoalTakesOnlyAMiniBallOfItsColour(BallColor color, bool taken)
    {
        var mini = MiniBall(new Vector3(0, 5, 4), color, parent: _obstacles);
        var goal = new SceneObject("Goal");
        var volume = goal.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        var fill = goal.AddComponent<FillGoalScript>();
        // A container that holds a thousand units, so what is poured shows unrounded in its level.
        var content = goal.AddComponent<FillScript>();
        content.maxFill = 1000;
        // The goal's colour comes from the content's blue, looked up in the same table the ball
        // skin uses, so that it can match a blue mini ball.
        content.color = Templates.Load("Balls/BallFace")!.GetComponent<BallScript>()!.ballColors[(int)BallColor.Blue];
        fill.fill = content;
        mini.OnTriggerEnter(volume);
        Host.Step();
        Assert.Equal(taken, mini.IsDestroyed);
        // The mini ball pours in its size: 0.6 of 1000 units is a level of 0.0006, and multiplying
        // by maxFill brings the 0.6 back.
        Assert.Equal(taken ? 0.6f : 0, content.fill * content.maxFill, 3);
    }

    [Fact]
    public void MiniBallsSquishTheOtherWayFromPlayerBalls()
    {
        var mini = MiniBall(new Vector3(0, 5, 4), BallColor.Green, parent: _obstacles);
        var ball = Ball();
        // Both routines get the same strength, so the opposite signs on X and Y come from the two
        // scripts.
        mini.StartRoutine(nameof(MiniBallScript.Squish_CR), 40f);
        ball.StartRoutine(nameof(BallScript.Squish_CR), 40f);
        Host.Step();
        Assert.True(mini.scaleObject!.LocalScale.X > 1 && mini.scaleObject.LocalScale.Y < 1);
        Assert.True(ball.scaleObject!.LocalScale.X < 1 && ball.scaleObject.LocalScale.Y > 1);
    }

    [Fact]
    public void ASlowMiniBallOnTheBoardIsSlowedAndStopped()
    {
        var mini = MiniBall(new Vector3(0, 5, 4), BallColor.Green, parent: _obstacles);
        // Gravity is off and there is no floor, so the ball is not being stopped by friction with
        // a surface.
        mini.thisRigidbody!.Velocity = new Vector3(1.5f, 0, 0);
        Host.Step();
        Assert.True(mini.isMoving);
        RunSeconds(3);
        Assert.False(mini.isMoving);
        Assert.Equal(Vector3.Zero, mini.thisRigidbody.Velocity);
    }
}
