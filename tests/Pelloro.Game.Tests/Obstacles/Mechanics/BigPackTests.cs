/*
 * Builds packs that fill a rectangle with smaller obstacles and checks the pieces, which are
 * children of the pack's transform. Pack builds one and Pieces reads its children in order, so
 * tests can address a piece by its position in that order. Pausing, resuming, recording and
 * playback are broadcast from the obstacles' parent and have to reach the pieces through the pack.
 * Pieces are told apart by their own index, since names repeat within a heap.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Big packs: piece counts and places, columns, their own recording indices, pausing, caps.</summary>
public sealed class BigPackTests : MechanicsFixture
{
    private SceneObject Pack(float width, float height, ObstacleType child, int index = 4) =>
        Build(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-5, 0), length = width, _height = height, childType = child }, index);

    private static ObstacleScript[] Pieces(SceneObject pack) =>
        pack.Transform.Children.Select(c => c.SceneObject.GetComponent<ObstacleScript>()!).ToArray();

    /// <summary>
    /// Columns are the width over 1.5, halves rounded to even: 3.75 gives 2.5, so 2, and 5.25 gives
    /// 3.5, so 4. Balls are heaped in height / 1.5 + 1 rows, so 5.25 by 3 holds 4 * 3 * 3 = 36.
    /// Wood boxes stand one per column and layer whatever the height: 3 * 3 = 9. A width of 0.7
    /// rounds to no column, and a Wall as child type gives no pieces.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, ObstacleType.StoneBall, 18)]
    [InlineData(3.75f, 3f, ObstacleType.StoneBall, 18)]
    [InlineData(5.25f, 3f, ObstacleType.MetalBall, 36)]
    [InlineData(4.5f, 6f, ObstacleType.WoodBox, 9)]
    [InlineData(6f, 6f, ObstacleType.Wall, 0)]
    [InlineData(0.7f, 6f, ObstacleType.StoneBall, 0)]
    public void APackHoldsThreeLayersOfColumnsByRowRoundedHalvesToEven(float width, float height, ObstacleType child, int count)
    {
        var pack = Pack(width, height, child);
        Assert.Equal(count, Pieces(pack).Length);
        Assert.True(Logged("Setup BigPack " + child));
        Assert.All(Pieces(pack), piece => Assert.True(piece.bigPackChild));
    }

    [Fact]
    public void AHeapFillsItsRectangleFromTheCornerPieceInStepsOfOneAndAHalf()
    {
        var pack = Pack(3, 3, ObstacleType.StoneBall);
        // Places are local to the pack, so the corner piece is at x = 0, y = 0 wherever the pack
        // stands. The set makes the check independent of build order.
        var places = Pieces(pack).Select(p => p.Transform.LocalPosition).ToHashSet();
        foreach (float x in new[] { 0f, 1.5f })
            foreach (float y in new[] { 0f, 1.5f, 3f })
                foreach (float z in new[] { -1.5f, 0f, 1.5f })
                    Assert.Contains(new Vector3(x, y, z), places);
        // A third of the 18 pieces share this name, so a name does not identify a piece.
        Assert.Equal(6, Pieces(pack).Count(p => p.Name == "StoneBall0"));
    }

    [Fact]
    public void ARowOfWoodenColumnsIsNamedInOrderAndWeighsByThePackSize()
    {
        var pack = Pack(4.5f, 6, ObstacleType.WoodBox);
        var pieces = Pieces(pack);
        Assert.Equal(Enumerable.Range(0, 9).Select(n => "WB_" + n), pieces.Select(p => p.Name));
        // The weight is checked on each piece, as all nine columns of a pack weigh the same.
        Assert.All(pieces, p => Assert.Equal(2.205f, p.GetComponent<Rigidbody>()!.Mass, 3));
    }

    [Fact]
    public void PackPiecesRecordAndReplayUnderTheirOwnIndicesNeverAsAnotherObstacle()
    {
        // The packs have neighbouring indices, 2 and 3, so pieces numbered upwards from their
        // pack's index would collide with each other.
        var first = Pack(3, 1.5f, ObstacleType.StoneBall, index: 2);
        var second = Build(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(8, 0), length = 3, _height = 1.5f, childType = ObstacleType.StoneBall }, 3);
        var indices = Pieces(first).Concat(Pieces(second)).Select(p => p.index).ToArray();
        Assert.Equal(indices.Length, indices.Distinct().Count());
        // Obstacles of a level are built here with indices from zero up, so negative ones keep the
        // pieces out of their range.
        Assert.All(indices, i => Assert.True(i < 0));

        var frame = new SolutionPlaybackFrame();
        Game.obstaclesParent!.Broadcast("RecordChanges", frame);
        Assert.DoesNotContain(frame.pList, e => e.i is 0);
        var piece = Pieces(first)[4];
        var entry = frame.pList.Single(e => e.i == piece.index);
        piece.Pause();
        // A lift of 2 is no multiple of the row step of 1.5, so the moved piece cannot land at the
        // height of another row and the last check stays meaningful.
        var moved = new SolutionPlayback(PlaybackItem.obstacle, entry.i, entry.ToVector3() + new Vector3(0, 2, 0), Vector3.Zero, PlaybackAction.Default);
        Game.obstaclesParent.Broadcast("Playback", moved);
        // No step runs between recording and this check, so the move can only come from the
        // playback message.
        Assert.Equal(entry.ToVector3().Y + 2, piece.Transform.Position.Y, 2);
        Assert.All(Pieces(first).Where(p => p != piece), p => Assert.NotEqual(entry.ToVector3().Y + 2, p.Transform.Position.Y, 2));
    }

    [Fact]
    public void APackBuiltWhilePausedStandsStillUntilTheResumeSetsItsPiecesFree()
    {
        // The flag is set before the build, so the pieces have to pick up the pause themselves; no
        // Pause message is sent.
        Game.physicsPaused = true;
        var pack = Pack(3, 3, ObstacleType.StoneBall);
        Steps(20);
        Assert.All(Pieces(pack), p => Assert.True(p.GetComponent<Rigidbody>()!.IsKinematic));
        Game.obstaclesParent!.Broadcast("Resume");
        Assert.All(Pieces(pack), p => Assert.False(p.GetComponent<Rigidbody>()!.IsKinematic));
        // The lowest piece is measured, so the check holds only if the heap as a whole comes down,
        // not just a piece at its top.
        float before = Pieces(pack).Min(p => p.Transform.Position.Y);
        Steps(30);
        Assert.True(Pieces(pack).Min(p => p.Transform.Position.Y) < before);
    }

    [Fact]
    public void APackLargerThanTheBoardIsBuiltAtTheLargestSizeAndLogged()
    {
        var pack = Pack(1000, 3000, ObstacleType.MiniBall);
        // Both sides are over the limit, 1000 / 1.5 being about 667 columns and 3000 / 1.5 being
        // 2000 rows. Columns stop at MaxCells and rows at MaxCells + 1, in three layers.
        Assert.Equal(3 * (BigPackScript.MaxCells + 1) * BigPackScript.MaxCells, Pieces(pack).Length);
        Assert.True(Logged("at most"));
    }

    [Fact]
    public void CleaningUpAPackRemovesEveryPiece()
    {
        var pack = Pack(3, 3, ObstacleType.StoneBall);
        pack.GetComponent<BigPackScript>()!.CleanUp();
        // The children are counted after a step, which gives the removal time to take effect.
        Steps(1);
        Assert.Empty(pack.Transform.Children);
        Assert.True(Logged("CleanUp BigPack"));
    }
}
