/*
 * Runs a ball and a helix ramp through the game core and follows the ball's slidingOn state from
 * frame to frame. Open builds the level and hands back the ball and the ramp, and StepUntil then
 * advances the game until a state is reached or the frame limit runs out. One test lets a whole
 * ride happen, one puts the ball into the exit state by hand, and one only asks for the height
 * over the ramp. The log tells which way a slide ended.
 */
using System.Numerics;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>
/// A ball on a helix ramp in a level built by the game core: it rides the spiral down, hops off the ramp and
/// back on without the ride ending, and comes back to the board plane once it leaves the ramp's bottom end.
/// </summary>
public sealed class HelixRideTests : IDisposable
{
    private const int LevelId = 4210;
    private const float HelixX = 0, HelixY = 10;
    /// <summary>
    /// The height of the ramp's lower end, worked out from the mesh constants so that it follows a
    /// change in the helix's shape.
    /// </summary>
    private const float BottomY = HelixY - HelixMesh.Turns * HelixMesh.DropPerTurn;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A helix with its top at (0, 10) over a floor, the ball at (x, y), its basket away on the floor.</summary>
    private (BallScript Ball, SceneObject Helix) Open(float x, float y)
    {
        var level = Levels.With(1, [.. Levels.Frame(), Levels.Make(ObstacleType.Wall, 0, -16, 36), Levels.Make(ObstacleType.Helix, HelixX, HelixY)]);
        level.ballItems.Add(Levels.Ball(x, y, -14, -14));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var helix = _game.Manager.levelObjects!.Single(o => o.Name.StartsWith("Helix", StringComparison.Ordinal));
        return (_game.Manager.ballList[0], helix);
    }

    private static int Logged(string start) => Log.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    [Theory]
    [InlineData(0.3f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, 6f)]
    [InlineData(3.5f, 4f)]
    [InlineData(4.5f, 4f)]
    [InlineData(2f, 14f)]
    [InlineData(-0.5f, 4f)]
    public void ABallDroppedOnAHelixRidesItDownAndLeavesAtTheBottomOnTheBoardPlane(float dx, float height)
    {
        var (ball, _) = Open(HelixX + dx, HelixY + height);
        var body = ball.rigidBody!;
        bool rode = false;
        Vector3? leftAt = null;
        Vector3 leavingVelocity = default;

        Assert.True(_game.StepUntil(() =>
        {
            // The state is also None before the ball first touches the ramp, so this latch is
            // needed to tell the end of the ride from its beginning. A HelixExit in between does
            // not count as leaving.
            rode |= ball.slidingOn == BallScript.SlidingOn.Helix;
            if (rode && ball.slidingOn == BallScript.SlidingOn.None)
            {
                // Taken in the first frame that shows None, because the ball moves on afterwards
                // and later values would no longer describe the exit.
                leftAt = body.Position;
                leavingVelocity = body.Velocity;
            }
            return leftAt is not null;
        }, 700), $"the ball never left the helix; it is at {body.Position}, {ball.slidingOn}");

        var at = leftAt!.Value;
        Assert.InRange(at.Y, BottomY - 3, BottomY + 2);
        Assert.InRange(at.X, HelixX, HelixX + 6);
        Assert.True(leavingVelocity.X > 0, $"the ball left the bottom going {leavingVelocity}");
        Assert.Equal(4, at.Z);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, body.Constraints);
        // Exactly one ending, and that by the snap to the plane; the other kind of EndSlide line
        // must not appear at all.
        Assert.Equal(1, Logged("EndSlide and Snap to z-plane"));
        Assert.Equal(0, Logged("EndSlide with z="));
    }

    /// <summary>
    /// These turns lie within a tenth of a whole turn, where the spiral comes close to the board
    /// plane. At 0.1 the cosine is about 0.81, so the ball's z is 4 - 4.8 + 3.88 = 3.08, under one
    /// unit from the plane at 4.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.1f)]
    [InlineData(1.9f)]
    public void AHopJustAboveTheRampNearTheBoardIsNotTheEndOfTheRide(float turn)
    {
        var (ball, helix) = Open(-14, -12);
        var body = ball.rigidBody!;
        float a = turn * 2 * MathF.PI;
        float rampY = HelixY - turn * HelixMesh.DropPerTurn;
        // The ball has to be free in z, since the place it is given next is off the board plane.
        body.Constraints = RigidbodyConstraints.None;
        ball.Transform.Position = new Vector3(HelixX + MathF.Sin(a) * 4.8f, rampY + 1.8f, 4 - 4.8f + MathF.Cos(a) * 4.8f);
        body.Velocity = Vector3.Zero;
        // The body takes the new place at the next step; the hop starts from there.
        _game.Step();
        // The exit state is set by hand with endSlide already a second in the past, so an exit
        // judged by time alone would be due at once. The ball must return to Helix instead,
        // because the ramp is still beneath it.
        ball.slidingOn = BallScript.SlidingOn.HelixExit;
        ball.slidingOnObject = helix;
        ball.endSlide = Time.GameTime - 1;

        Assert.True(_game.StepUntil(() => ball.slidingOn == BallScript.SlidingOn.Helix, 30), "the ball never came back onto the ramp");
        _game.Step(10);

        // This prefix covers both kinds of ending that the ride test tells apart.
        Assert.Equal(0, Logged("EndSlide"));
        Assert.NotEqual(RigidbodyConstraints.FreezePositionZ, body.Constraints);
        Assert.True(body.Position.Y < rampY + 1.8f, $"the ball did not ride on down from {rampY + 1.8f}: {body.Position}");
        Assert.NotNull(BallScript.HeightOverHelixRamp(helix, body.Position));
    }

    /// <summary>
    /// Radii 3.6 and 6.7 are still over the ramp, while 2.5 and 7.5 miss its inner and outer edge.
    /// A point 5 above turn 1.25 is measured from that turn, not from the one overhead. Turn 2.05
    /// is past the ramp's end and -0.5 at turn 1.95 is under its last stretch, so neither has a
    /// ramp beneath and both give null.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4.8f, 1.5f, 1.5f)]
    [InlineData(1.25f, 4.8f, 1.5f, 1.5f)]
    [InlineData(1.25f, 4.8f, 5f, 5f)]
    [InlineData(0.6f, 3.6f, 0.2f, 0.2f)]
    [InlineData(0.6f, 6.7f, 0.2f, 0.2f)]
    [InlineData(0.6f, 2.5f, 1.5f, null)]
    [InlineData(0.6f, 7.5f, 1.5f, null)]
    [InlineData(2.05f, 4.8f, 1.5f, null)]
    [InlineData(1.95f, 4.8f, -0.5f, null)]
    public void TheHeightOverTheRampIsTakenFromTheTurnRightBeneath(float turn, float radius, float above, float? expected)
    {
        var (_, helix) = Open(-14, -12);
        float a = turn * 2 * MathF.PI;
        // The helix's axis stands 4.8 behind the board plane, so a radius of 4.8 at a whole turn
        // comes out at z = 4.
        var point = new Vector3(HelixX + MathF.Sin(a) * radius, HelixY - turn * HelixMesh.DropPerTurn + above, 4 - 4.8f + MathF.Cos(a) * radius);

        float? height = BallScript.HeightOverHelixRamp(helix, point);

        if (expected is null)
            Assert.Null(height);
        else
            Assert.Equal(expected.Value, height!.Value, 3);
    }
}
