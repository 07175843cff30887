/*
 * Checks what cutting wood does to the two pieces: their extents, indices, hinges, chains and
 * motion, and that very thin cuts do no harm. Board makes a plain board and Wood makes any of
 * three kinds at a given size and turn; a test then calls Slice and steps the world before looking
 * at the result. Pieces collects what can still be cut, and XRange measures a piece in world
 * space. The board that was cut lives on as the near piece, so the far piece is found as the one
 * that is not the board.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>Wooden boards cut by the plane of a vertical cut line at x = 1, drawn downwards: the far side is x &lt; 1.</summary>
public sealed class SlicingTests : PieceHost
{
    private static readonly Vector3 CutFrom = new(1, 25, 4);
    private static readonly Vector3 CutTo = new(1, -5, 4);

    private ObstacleScript Board(Vector2 centre, float length, int index, bool kinematic = true)
    {
        var board = SceneObject.Instantiate(Templates.Load("Obstacles/WoodBoard")!, Obstacles.Transform);
        board.Name = "WoodBoard_" + index;
        board.Transform.Position = new Vector3(centre, 4);
        // The length is applied as a scale about the centre, so a board of 10 at x = 0 reaches
        // from -5 to 5.
        board.Transform.LocalScale = new Vector3(length, 1, 1);
        board.GetComponent<Rigidbody>()!.IsKinematic = kinematic;
        var script = board.GetComponent<ObstacleScript>()!;
        script.Setup(new Obstacle { type = ObstacleType.WoodBoard, pos = centre, length = length }, index);
        return script;
    }

    private ObstacleScript[] Pieces() => Obstacles.GetComponentsInChildren<ObstacleScript>().Where(p => p.GetComponent<SlicableObject>() != null).ToArray();

    private static (float Min, float Max) XRange(ObstacleScript piece)
    {
        var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
        // Vertices are in the piece's own space, so they go through its transform to take in
        // scale, turn and position.
        var world = mesh.Vertices.Select(v => piece.Transform.TransformPoint(v).X).ToArray();
        return (world.Min(), world.Max());
    }

    [Fact]
    public void ACutThroughFreeWoodKeepsTheNearPieceRemovesHalfAUnitAndGivesTheFarPieceTheNextIndex()
    {
        var board = Board(new Vector2(0, 10), 10, index: 3);

        board.Slice(CutFrom, CutTo, 7);
        Step(6);

        var pieces = Pieces();
        Assert.Equal(2, pieces.Length);
        var far = Assert.Single(pieces, p => p != board);
        Assert.Equal(3, board.index);
        Assert.Equal(7, far.index);
        Assert.True(board.hasBeenSliced && far.hasBeenSliced);
        var (nearMin, nearMax) = XRange(board);
        var (farMin, farMax) = XRange(far);
        Assert.Equal(1, nearMin, 3);
        Assert.Equal(5, nearMax, 3);
        Assert.Equal(-5, farMin, 3);
        // The half unit is taken from the far side only: the near piece begins at the cut, x = 1,
        // and the far one ends at 1 - 0.5 = 0.5.
        Assert.Equal(0.5f, farMax, 3);
        // The message gives index 3 for both pieces, although the far one ends up with the 7
        // passed to Slice.
        Assert.True(Logged("Slice done o1 index:3 o2 index:3"));
    }

    [Fact]
    public void ASecondCutOfOneBoardWithin02SIsRefusedAndALaterOneIsNot()
    {
        var board = Board(new Vector2(0, 10), 10, index: 0);
        board.Slice(CutFrom, CutTo, 1);
        Step(6);

        // Six steps after the first cut is still within 0.2 s. The line at x = 3 does cross the
        // near piece, which spans 1 to 5, so only the time limit can refuse it.
        board.Slice(new Vector3(3, 25, 4), new Vector3(3, -5, 4), 2);
        Step(6);
        Assert.Equal(1, LoggedStartingWith("Too close to last slice: "));
        Assert.Equal(2, Pieces().Length);

        Step(6);
        // Now 18 steps have passed since the first cut, and the same line is accepted: the near
        // piece splits and the count goes from 2 to 3.
        board.Slice(new Vector3(3, 25, 4), new Vector3(3, -5, 4), 2);
        Step(6);
        Assert.Equal(1, LoggedStartingWith("Too close to last slice: "));
        Assert.Equal(3, Pieces().Length);
    }

    [Fact]
    public void NeitherPieceOfAHingedBoardKeepsAHinge()
    {
        var board = Board(new Vector2(0, 10), 10, index: 0, kinematic: false);
        board.SceneObject.AddComponent<HingeJoint>().Axis = Vector3.UnitZ;

        board.Slice(CutFrom, CutTo, 1);
        Step(6);

        Assert.All(Pieces(), p => Assert.Empty(p.GetComponents<HingeJoint>()));
    }

    [Fact]
    public void ABoardHoldingAChainKeepsItsWholeExtentAndThePieceUnderTheChainTakesItOver()
    {
        var board = Board(new Vector2(0, 10), 10, index: 2);
        var chain = Hanging<ChainScript>(RopeRecord(ObstacleType.Chain, new Vector2(-3, 10), new Vector2(-3, 0), AnchorType.first), "Chain_1");
        // The chain has to be fastened before the cut; the step gives it time to enter the board's
        // chainRopes.
        Step();
        Assert.Contains(chain, board.chainRopes);

        board.Slice(CutFrom, CutTo, 9);
        Step(4);

        var far = Assert.Single(Pieces(), p => p != board);
        Assert.Equal(9, far.index);
        // Unlike free wood, a board that holds a chain loses no half unit: both pieces end exactly
        // at x = 1. The chain hangs at x = -3, on the far side, so its joint moves to the far
        // piece.
        Assert.Equal(1, XRange(far).Max, 3);
        Assert.Equal(1, XRange(board).Min, 3);
        Assert.Same(far.GetComponent<Rigidbody>(), chain.anchorJoint1!.ConnectedBody);
        Assert.Contains(chain, far.chainRopes);
        Assert.DoesNotContain(chain, board.chainRopes);
        Assert.True(Logged("chains.count:1"));
        // One release and one anchoring: the chain changes hands once, and is not fastened again
        // by the piece that lost it.
        Assert.Equal(1, LoggedStartingWith("Chain anchored: "));
        Assert.Equal(1, LoggedStartingWith("Chain released: "));
    }

    [Fact]
    public void ThePieceMadeAtRestLeavesWithTheMotionOfTheFallingBoard()
    {
        var board = Board(new Vector2(0, 10), 10, index: 0, kinematic: false);
        var body = board.GetComponent<Rigidbody>()!;
        // Without gravity the speed stays at -5 through the steps, so both pieces can be compared
        // with that same number.
        body.UseGravity = false;
        body.Velocity = new Vector3(0, -5, 0);
        Step();

        board.Slice(CutFrom, CutTo, 1);
        Step(6);

        var far = Assert.Single(Pieces(), p => p != board);
        Assert.Equal(-5, far.GetComponent<Rigidbody>()!.Velocity.Y, 1);
        Assert.Equal(-5, body.Velocity.Y, 1);
    }

    /// <summary>Each kind of sliced wood as the level build sets it up, kinematic, centred at (0, 10) with the size given.</summary>
    private ObstacleScript Wood(ObstacleType kind, Vector2 size, float turn)
    {
        var wood = SceneObject.Instantiate(Templates.Load("Obstacles/" + kind)!, Obstacles.Transform);
        wood.Name = kind + "_0";
        wood.Transform.Position = new Vector3(0, 10, 4);
        wood.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);
        wood.GetComponent<Rigidbody>()!.IsKinematic = true;
        var script = wood.GetComponent<ObstacleScript>()!;
        script.Setup(new Obstacle { type = kind, pos = new Vector2(0, 10), length = size.X, height = size.Y }, 0);
        // A board is stretched by its scale and ignores the height, while a box and a log get a
        // mesh of the given size. Their third argument is capped at 8: for 1.6 by 2.6 it is 2.6
        // for the box, its longer side, and 1.6 for the log, its length.
        switch (kind)
        {
            case ObstacleType.WoodBoard:
                wood.Transform.LocalScale = new Vector3(size.X, 1, 1);
                break;
            case ObstacleType.WoodBox:
                wood.GetComponent<BoxMeshScript>()!.Setup(size.X, size.Y, MathF.Min(8, MathF.Max(size.X, size.Y)));
                break;
            case ObstacleType.TreeLog:
                wood.GetComponent<TreeLogMeshScript>()!.Setup(size.X, size.Y, MathF.Min(8, size.X));
                break;
        }
        return script;
    }

    // Where a sliver comes off: along the right or the left edge (x from the edge, inwards), or across the top
    // right corner (a cut at 45 degrees whose piece is a triangle of that depth).
    public static TheoryData<ObstacleType, float, string, float> Slivers()
    {
        // Three kinds, three turns, three places and six depths make 162 cases. The depths 0.3 and
        // 0.7 lie on either side of the half unit that a cut takes from the far piece.
        var data = new TheoryData<ObstacleType, float, string, float>();
        foreach (var kind in new[] { ObstacleType.WoodBox, ObstacleType.WoodBoard, ObstacleType.TreeLog })
            foreach (var turn in new[] { 0f, -12f, 33f })
                foreach (var where in new[] { "right", "left", "corner" })
                    foreach (var depth in new[] { 1e-5f, 1e-3f, 0.01f, 0.05f, 0.3f, 0.7f })
                        data.Add(kind, turn, where, depth);
        return data;
    }

    [Theory]
    [MemberData(nameof(Slivers))]
    public void ASliverShavedOffWoodLeavesPiecesThe2DWorldTakesAndThrowsNothing(ObstacleType kind, float turn, string where, float depth)
    {
        var wood = Wood(kind, kind == ObstacleType.WoodBoard ? new Vector2(6, 1) : new Vector2(1.6f, 2.6f), turn);
        Step();
        // The edges are measured on the turned wood in world space, so a depth counts from its
        // outermost point and not from the unturned size.
        var (left, right) = XRange(wood);
        var mesh = wood.GetComponent<MeshFilter>()!.SharedMesh!;
        float top = mesh.Vertices.Max(v => wood.Transform.TransformPoint(v).Y);
        // The lines run downwards, so the far side is the left: a cut at the right edge leaves the
        // sliver as the near piece, one at the left edge makes it the far piece. The corner line
        // falls 20 over a width of 20 and passes through (right - depth, top), so at depth 0.3 it
        // also passes through (right, top - 0.3).
        var (from, to) = where switch
        {
            "right" => (new Vector3(right - depth, 25, 4), new Vector3(right - depth, -5, 4)),
            "left" => (new Vector3(left + depth, 25, 4), new Vector3(left + depth, -5, 4)),
            _ => (new Vector3(right - depth - 10, top + 10, 4), new Vector3(right - depth + 10, top - 10, 4)),
        };

        wood.Slice(from, to, 1);
        Step(30);

        // Failures during the steps are looked for in the log, as lines of type Exception.
        Assert.DoesNotContain(Log.Lines, line => line.Type == LogType.Exception);
        var pieces = Pieces();
        // The number of pieces is left open, as a sliver may be too thin to survive as a piece; at
        // least one must remain.
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(float.IsFinite(p.Transform.Position.X) && float.IsFinite(p.Transform.Position.Y), p.Name));
    }
}
