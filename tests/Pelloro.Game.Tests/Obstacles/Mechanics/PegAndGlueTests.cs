/*
 * Checks that pegs pin boards and glue holds boxes and planks, both after building and after a
 * cut. The two joints sit on opposite sides: a pinned board carries the HingeJoint itself, while
 * the glue carries a FixedJoint whose ConnectedBody is the held piece. Joints are not read
 * straight after building, so tests run two steps first. A cut also takes time, so tests call
 * Slice, pump until Pieces finds the expected number of halves, and then run more steps before
 * they look at joints or heights.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Pegs pin and glue holds what lies behind them, at the start and again one frame after a slice.</summary>
public sealed class PegAndGlueTests : MechanicsFixture
{
    private SceneObject Board(float x, float y, float length = 10, int index = 1) =>
        Build(new Obstacle { type = ObstacleType.WoodBoard, pos = new Vector2(x, y), length = length }, index);

    /// <summary>
    /// Halves are found by the name they share with the cut object, among the direct children of
    /// the obstacles parent. The query is lazy and reads the scene anew on each enumeration, which
    /// lets Pump wait on it; use ToArray where a fixed set is needed.
    /// </summary>
    private static IEnumerable<SceneObject> Pieces(string name) =>
        GameManager.instance!.obstaclesParent!.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// The board spans x from -5 to 5 with the peg at 3, which leaves 8 on the left and 2 on the
    /// right, so the left side sinks.
    /// </summary>
    [Fact]
    public void APegOverABoardPinsItSoItSwingsAboutThePegAndDoesNotFall()
    {
        var board = Board(0, 10);
        var peg = Build(ObstacleType.Peg, 3, 10, index: 2);
        Steps(2);
        var hinge = board.GetComponent<HingeJoint>();
        Assert.NotNull(hinge);
        Assert.Equal(RigidbodyConstraints.None, board.GetComponent<Rigidbody>()!.Constraints);
        Assert.True(peg.GetComponent<MeshCollider>()!.IsTrigger);
        Steps(120);
        // The anchor is local to the board, so its world position shows whether the pinned point
        // has stayed at the peg while the board turned.
        var pinned = board.Transform.TransformPoint(hinge!.Anchor);
        Assert.Equal(3f, pinned.X, 1);
        Assert.Equal(10f, pinned.Y, 1);
        // Angles run from 0 to 360, so this range means a turn of more than 30 degrees in either
        // direction.
        Assert.True(board.Transform.EulerAngles.Z is > 30 and < 330, "the longer side swings down");
    }

    /// <summary>
    /// With nothing to pin, the collider stays solid instead of becoming a trigger. The ball starts
    /// 2 above the peg, and 90 steps are ample for it to drop past y = 10 if nothing stopped it.
    /// </summary>
    [Fact]
    public void APegOverNothingStaysASolidPinThatABallRestsOn()
    {
        var peg = Build(ObstacleType.Peg, 0, 10, index: 2);
        var ball = Ball(0, 12);
        Steps(90);
        Assert.False(peg.GetComponent<MeshCollider>()!.IsTrigger);
        Assert.True(ball.Transform.Position.Y > 10);
    }

    /// <summary>
    /// The second board is turned upright through (2, 10), so both boards lie under the peg, and
    /// each must get a hinge of its own.
    /// </summary>
    [Fact]
    public void APegOverTwoOverlappingBoardsPinsBoth()
    {
        var first = Board(0, 10, index: 1);
        var second = Build(new Obstacle { type = ObstacleType.WoodBoard, pos = new Vector2(2, 10), length = 10, rotation = 90 }, 3);
        Build(ObstacleType.Peg, 2, 10, index: 2);
        Steps(2);
        Assert.NotNull(first.GetComponent<HingeJoint>());
        Assert.NotNull(second.GetComponent<HingeJoint>());
    }

    /// <summary>
    /// The cut at x = 0 leaves halves from -6 to 0 and from 0 to 6, and the peg at 3 lies over the
    /// right one.
    /// </summary>
    [Fact]
    public void OneFrameAfterACutTheHalfStillOverThePegIsPinnedAgainAndTheOtherFalls()
    {
        var board = Board(0, 10, length: 12);
        Build(ObstacleType.Peg, 3, 10, index: 2);
        Steps(2);
        board.GetComponent<ObstacleScript>()!.Slice(new Vector3(0, 14, 4), new Vector3(0, 6, 4), 9);
        Assert.True(Pump(() => Pieces(board.Name).Count() == 2, 20));
        Steps(3);
        var halves = Pieces(board.Name).ToArray();
        // Single fails if both halves have a hinge or if neither has, so this also proves that the
        // other half was let go.
        var pinned = halves.Single(h => h.GetComponent<HingeJoint>() is not null);
        var free = halves.Single(h => h.GetComponent<HingeJoint>() is null);
        Assert.True(pinned.Transform.Position.X > free.Transform.Position.X);
        float fallFrom = free.Transform.Position.Y;
        Steps(60);
        Assert.True(free.Transform.Position.Y < fallFrom - 3);
        Assert.Equal(0, Errors());
    }

    /// <summary>
    /// The box spans x from -4 to 4 and is cut at 0, so the glue at 2 lies over the right half
    /// only.
    /// </summary>
    [Fact]
    public void AGlueSpotHoldsABoxAndAfterACutOnlyTheHalfOverIt()
    {
        var box = Build(new Obstacle { type = ObstacleType.WoodBox, pos = new Vector2(0, 10), length = 8, _height = 3 }, 1);
        var glue = Build(ObstacleType.Glue, 2, 10, index: 2);
        Steps(2);
        var joint = Assert.Single(glue.GetComponents<FixedJoint>());
        Assert.Same(box.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Steps(60);
        Assert.Equal(10f, box.Transform.Position.Y, 1);

        box.GetComponent<ObstacleScript>()!.Slice(new Vector3(0, 14, 4), new Vector3(0, 6, 4), 9);
        Assert.True(Pump(() => Pieces(box.Name).Count() == 2, 20));
        Steps(3);
        var held = glue.GetComponents<FixedJoint>().Where(j => j.ConnectedBody).ToArray();
        var half = Assert.Single(held).ConnectedBody!.SceneObject;
        Assert.True(half.Transform.Position.X > 0);
        // Looks at the joints without the filter used above, so a joint left behind with a missing
        // or destroyed body fails the test.
        Assert.All(glue.GetComponents<FixedJoint>(), j => Assert.False(j.ConnectedBody is null || j.ConnectedBody.IsDestroyed));
        var other = Pieces(box.Name).Single(p => p != half);
        float from = other.Transform.Position.Y;
        Steps(60);
        Assert.True(other.Transform.Position.Y < from - 3);
        Assert.Equal(0, Errors());
    }

    /// <summary>
    /// The plank spans x from -6 to 6. The cut at -2 leaves a glue spot over each piece, so neither
    /// falls. The cut at 2 then frees the stretch from -2 to 2, which has no glue.
    /// </summary>
    [Fact]
    public void APlankGluedAtBothEndsKeepsBothHalvesAfterOneCutAndDropsOnlyTheMiddleAfterTwo()
    {
        var board = Board(0, 10, length: 12);
        Build(ObstacleType.Glue, -5.5f, 10, index: 2);
        Build(ObstacleType.Glue, 5.5f, 10, index: 3);
        Steps(2);

        board.GetComponent<ObstacleScript>()!.Slice(new Vector3(-2, 14, 4), new Vector3(-2, 6, 4), 9);
        Assert.True(Pump(() => Pieces(board.Name).Count() == 2, 20));
        Steps(60);
        Assert.All(Pieces(board.Name), half => Assert.Equal(10f, Middle(half).Y, 0));

        // The pieces now have their middles near -4 and 2, so just one lies right of zero.
        var right = Pieces(board.Name).Single(p => Middle(p).X > 0);
        right.GetComponent<ObstacleScript>()!.Slice(new Vector3(2, 14, 4), new Vector3(2, 6, 4), 9);
        Assert.True(Pump(() => Pieces(board.Name).Count() == 3, 20));
        Steps(60);
        var byX = Pieces(board.Name).OrderBy(p => Middle(p).X).ToArray();
        Assert.Equal(10f, Middle(byX[0]).Y, 0);
        Assert.Equal(10f, Middle(byX[2]).Y, 0);
        Assert.True(Middle(byX[1]).Y < 7, "the middle piece fell");
        Assert.Equal(0, Errors());
    }

    // A slice keeps the cut object as one half, so a half's transform need not lie where the half is.
    private static Vector3 Middle(SceneObject piece) => piece.GetComponent<Collider>()!.Bounds.Center;

    /// <summary>
    /// Both are paused before either resumes. Resume must give back each body's own state: the glue
    /// stays kinematic and so carries the box, while the box is free and hangs on the joint alone.
    /// </summary>
    [Fact]
    public void AfterAPauseAndResumeTheGlueStaysFixedAndKeepsHoldingItsBox()
    {
        var box = Build(new Obstacle { type = ObstacleType.WoodBox, pos = new Vector2(0, 10), length = 4 }, 1);
        var glue = Build(ObstacleType.Glue, 0, 10, index: 2);
        Steps(2);
        foreach (var script in new[] { box, glue }.Select(o => o.GetComponent<ObstacleScript>()!))
            script.Pause();
        foreach (var script in new[] { box, glue }.Select(o => o.GetComponent<ObstacleScript>()!))
            script.Resume();
        Assert.True(glue.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(box.GetComponent<Rigidbody>()!.IsKinematic);
        Steps(60);
        Assert.Equal(10f, glue.Transform.Position.Y, 2);
        Assert.Equal(10f, box.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The joint belongs to the glue and not to the box, so it does not vanish along with the
    /// destroyed object and has to be removed from the glue.
    /// </summary>
    [Fact]
    public void AGlueSpotWhosePieceIsDestroyedKeepsNoJointToIt()
    {
        var box = Build(new Obstacle { type = ObstacleType.WoodBox, pos = new Vector2(0, 10), length = 4 }, 1);
        var glue = Build(ObstacleType.Glue, 0, 10, index: 2);
        Steps(2);
        Assert.Single(glue.GetComponents<FixedJoint>());
        SceneObject.Destroy(box);
        Steps(2);
        Assert.Empty(glue.GetComponents<FixedJoint>());
        Assert.Equal(0, Errors());
    }

    /// <summary>
    /// Gravity is off so that both balls are still in front of the peg and the glue when these look
    /// for something to hold.
    /// </summary>
    [Fact]
    public void BallsAreNeverPinnedOrGlued()
    {
        var ball = Ball(0, 10);
        ball.rigidBody!.UseGravity = false;
        var other = Ball(8, 10);
        other.rigidBody!.UseGravity = false;
        var peg = Build(ObstacleType.Peg, 0, 10, index: 2);
        var glue = Build(ObstacleType.Glue, 8, 10, index: 3);
        Steps(2);
        Assert.Null(ball.GetComponent<HingeJoint>());
        Assert.Empty(glue.GetComponents<FixedJoint>());
        Assert.False(peg.GetComponent<MeshCollider>()!.IsTrigger);
    }
}
