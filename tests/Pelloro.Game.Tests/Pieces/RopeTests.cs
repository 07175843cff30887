/*
 * Checks how a rope is built from its level record, fastened at its ends, cut and paused. Built
 * hangs the rope and steps the world once, and only then does a test read its bones, bodies and
 * joints. The cutting tests call SliceRopeAtBone, which shortens the rope it is called on and adds
 * a second one, found through Ropes as the one that is not the original. A cut rebuilds the rope's
 * bones, so positions or bones needed for a later comparison are read before it.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Pieces;

public sealed class RopeTests : PieceHost
{
    /// <summary>
    /// The step belongs to the setup: the callers read bones, end bodies and joints straight after
    /// this returns.
    /// </summary>
    private RopeScript Built(Obstacle record, string name = "Rope_0")
    {
        var rope = Hanging<RopeScript>(record, name);
        Step();
        return rope;
    }

    private RopeScript[] Ropes() => Obstacles.GetComponentsInChildren<RopeScript>();

    /// <summary>
    /// A length of 3 gives 3 / 0.5 = 6 bones and 4.9 gives 9.8, which must become 10 and not 9.
    /// Lengths 8 and 20 would give 16 and 40 and are held at 10, so beyond 5 units the bones move
    /// apart instead of growing in number.
    /// </summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(4.9f, 10)]
    [InlineData(8, 10)]
    [InlineData(20, 10)]
    public void ARopeHasOneBonePerHalfUnitUpToTen(float length, int bones)
    {
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(length, 20)));

        Assert.Equal(bones, rope.boneCount);
        Assert.Equal(bones, rope.bonesT.Count);
        Assert.Equal(bones, rope.bodies.Count);
        Assert.Equal(bones, rope.rend!.Bones.Length);
        Assert.Equal(bones, rope.mesh!.BindPoses.Length);
        Assert.Equal(Enumerable.Range(1, bones).Select(i => "Bone_" + i), rope.bonesT.Select(t => t.Name));
        Assert.All(rope.bonesT, t => Assert.Equal("Rope", t.Tag));
        // Straight and evenly spaced from end to end.
        // The bones step along the curve in samples of 0.001, so the last one may lie a little past the end.
        Assert.Equal(0, Vector3.Distance(new Vector3(0, 20, 4), rope.bonesT[0].Position), 2);
        Assert.InRange(rope.bonesT[^1].Position.X, length - 0.05f, length * 1.01f);
        // Ten bones have nine gaps between them, so the divisor is one less than the count: a rope
        // of 3 with 6 bones has gaps of 0.6.
        Assert.Equal(length / (bones - 1), rope.boneLength, 2);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    [InlineData(0)]
    public void ARopeTooShortForTwoBonesIsBuiltWithTwoAndLogged(float length)
    {
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(length, 20)));

        Assert.Equal(2, rope.boneCount);
        // At length 0 both ends coincide, and a direction or spacing divided by that length would
        // be NaN, which the finite check would catch.
        Assert.All(rope.bonesT, t => Assert.True(float.IsFinite(t.Position.X) && float.IsFinite(t.Position.Y)));
        Assert.Contains(Log.Lines, l => l.Text.Contains("built with 2", StringComparison.Ordinal));
    }

    [Fact]
    public void ASaggingRopeHangsBelowItsStraightLine()
    {
        var record = RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(8, 20), offset: 0);
        record.length = 3;
        var rope = Built(record);

        // With an offset of 0 the record's length of 3 is the depth of the sag, so the lowest bone
        // hangs near 20 - 3 = 17. Precision 0 compares whole units, as no bone need sit exactly at
        // the lowest point.
        Assert.Equal(17, rope.bonesT.Min(t => t.Position.Y), 0);
        Assert.True(rope.ropeLength > 8);
    }

    [Fact]
    public void AnEndInFrontOfABallIsFastenedToItAndTheRopeJoinsTheBallsList()
    {
        var ball = Ball(new Vector2(8, 18));
        // The record ends at the ball's centre, (8, 18), yet the end must be moved up to the
        // ball's surface, which the check on endBody's height confirms.
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(8, 26), new Vector2(8, 18)));

        Assert.Same(ball.SceneObject, rope.endObject);
        Assert.Contains(rope, ball.chainRopes);
        Assert.Same(ball.GetComponent<Rigidbody>(), rope.anchorJoint2!.ConnectedBody);
        Assert.False(rope.endBody!.IsKinematic);
        Assert.True(LoggedStartingWith("2 ball ") == 1);
        // The end was fitted to the ball's top and its bone leaves play with it.
        Assert.Equal(18 + PieceTemplates.BallRadius, rope.endBody.Transform.Position.Y, 2);
        Assert.Equal(Layers.NameToLayer("hidden"), rope.lastBone!.SceneObject.Layer);
        // Nothing at the start: pinned in space.
        Assert.Null(rope.startObject);
        Assert.True(rope.startBody!.IsKinematic);
        Assert.Null(rope.anchorJoint1);
    }

    [Fact]
    public void AnEndThatIsNotAnchoredHangsFree()
    {
        // Only the first end is anchored, so the end body at the other side must be inactive and
        // the last bone free to fall.
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(4, 20), AnchorType.first));

        Assert.True(rope.startBody!.SceneObject.ActiveSelf);
        Assert.False(rope.endBody!.SceneObject.ActiveSelf);
        Step(60);
        Assert.True(rope.bonesT[^1].Position.Y < 17, "the free end fell");
        Assert.Equal(0, Vector2.Distance(new Vector2(0, 20), new Vector2(rope.bonesT[0].Position.X, rope.bonesT[0].Position.Y)), 2);
    }

    [Fact]
    public void ACutAtBone4OfTenMakesARopeOf5PointsAndOneOf7EachRebuiltStraight()
    {
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(9, 20)));
        Vector3 first = rope.bonesT[0].Position, last = rope.bonesT[^1].Position;
        // Index 3 is the fourth bone. With ten bones over 9 units it lies near x = 3 and its
        // neighbour near x = 2, so the cut point halfway between them is near 2.5.
        var cutBone = rope.bonesT[3];
        Vector3 cutPoint = (rope.bonesT[2].Position + cutBone.Position) / 2;

        rope.SliceRopeAtBone(cutBone.SceneObject);

        var piece = Assert.Single(Ropes(), r => r != rope);
        Assert.Equal("Rope_0_clone_pos", piece.Name);
        // Three bones lie before the cut and the rope comes out with 3 + 2 = 5 points; the seven
        // bones from the cut bone onwards give the piece its 7.
        Assert.Equal(5, rope.boneCount);
        Assert.Equal(7, piece.boneCount);
        Assert.True(rope.cut && piece.cut);
        AssertStraight(rope, first, cutPoint);
        AssertStraight(piece, cutPoint, last);
        Assert.True(Logged("Slice rope"));
    }

    [Fact]
    public void ACutAtTheLastBoneLeavesATwoPointPieceAndARopeOnePointLonger()
    {
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(9, 20)));

        rope.SliceRopeAtBone(rope.bonesT[^1].SceneObject);

        var piece = Assert.Single(Ropes(), r => r != rope);
        // The same count at index 9 gives 9 + 2 = 11 points. Only one bone remains for the piece,
        // which still gets 2, the fewest a rope is built with.
        Assert.Equal(11, rope.boneCount);
        Assert.Equal(2, piece.boneCount);
    }

    [Fact]
    public void APieceCanBeCutAgainAndItsNameGrowsByOneGeneration()
    {
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(9, 20)));
        // Cutting at index 5 leaves the piece 10 - 5 = 5 bones, so index 2 of the piece is an
        // inner bone for the second cut.
        rope.SliceRopeAtBone(rope.bonesT[5].SceneObject);
        var piece = Assert.Single(Ropes(), r => r != rope);
        Step();

        piece.SliceRopeAtBone(piece.bonesT[2].SceneObject);

        Assert.Contains(Ropes(), r => r.Name == "Rope_0_clone_pos_clone_pos");
        Assert.Equal(3, Ropes().Length);
    }

    [Fact]
    public void ARopePinnedAtItsStartAndHoldingABoxLetsTheBoxFallWhenCut()
    {
        var box = Block(new Vector2(0, 11), new Vector2(2, 2), withBody: true);
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(0, 11)));
        Assert.Same(box.SceneObject, rope.endObject);
        // The rope takes up the box's weight first, so that the drop is measured from where the
        // box really hung and not from where it was placed.
        Step(30);
        float held = box.Transform.Position.Y;

        rope.SliceRopeAtBone(rope.bonesT[4].SceneObject);
        var piece = Assert.Single(Ropes(), r => r != rope);
        Step(120);

        Assert.True(rope.startBody!.SceneObject.ActiveSelf && rope.startBody.IsKinematic, "piece A keeps its pinned start");
        Assert.False(rope.endBody!.SceneObject.ActiveSelf, "piece A hangs free at the cut");
        Assert.False(piece.startBody!.SceneObject.ActiveSelf || piece.endBody!.SceneObject.ActiveSelf, "piece B hangs from nothing");
        Assert.True(box.Transform.Position.Y < held - 5, "the box was released");
    }

    [Fact]
    public void ABoneOfTheRopeBeforeItsCutIsRefusedByTheRebuiltRope()
    {
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(9, 20)));
        var oldBones = rope.bonesT.Select(t => t.SceneObject).ToArray();
        rope.SliceRopeAtBone(oldBones[4]);

        // The first cut left the rope with 4 + 2 = 6 points made anew. A bone of the old set must
        // change nothing: still two ropes, and still 6 points.
        rope.SliceRopeAtBone(oldBones[6]);

        Assert.Equal(2, Ropes().Length);
        Assert.Equal(6, rope.boneCount);
    }

    [Fact]
    public void PausingTwiceLogsOnceAndResumingGivesEveryBoneItsMotionBack()
    {
        var rope = Built(RopeRecord(ObstacleType.Rope, new Vector2(0, 20), new Vector2(6, 20), AnchorType.first));
        // The free end has to be moving before the pause, or the saved velocities would all be
        // zero and the comparison after Resume would prove nothing.
        Step(10);
        var before = rope.bodies.Select(b => b.Velocity).ToArray();

        rope.Pause();
        // A second pause must not save again: the bodies stand still by now, so it would overwrite
        // the saved velocities with zeros.
        rope.Pause();
        Assert.Equal(1, Log.Lines.Count(l => l.Text == "already paused"));
        Assert.All(rope.bodies, b => Assert.True(b.IsKinematic && b.Velocity == Vector3.Zero));
        Step(5);
        rope.Resume();

        Assert.Equal(before, rope.bodies.Select(b => b.Velocity).ToArray());
        Assert.All(rope.bodies, b => Assert.False(b.IsKinematic));
    }

    /// <summary>
    /// Holds for level ropes only, since every bone is compared with the height of the start. The
    /// last bone may lie up to 0.1 past the end because of the sampling along the curve.
    /// </summary>
    private static void AssertStraight(RopeScript rope, Vector3 from, Vector3 to)
    {
        Assert.Equal(from.X, rope.bonesT[0].Position.X, 2);
        Assert.Equal(from.Y, rope.bonesT[0].Position.Y, 2);
        Assert.InRange(rope.bonesT[^1].Position.X, to.X - 0.05f, to.X + 0.1f);
        foreach (var bone in rope.bonesT)
            Assert.Equal(from.Y, bone.Position.Y, 2);
    }

    private static BallScript Ball(Vector2 at)
    {
        var ball = SceneObject.Instantiate(Templates.Load("Balls/Ball")!);
        ball.Transform.Position = new Vector3(at, 4);
        var script = ball.GetComponent<BallScript>()!;
        script.Setup(new BallItem { startPos = at }, 0);
        // Kinematic, so the ball neither falls nor is pulled away while the rope is built and
        // stepped.
        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        return script;
    }
}
