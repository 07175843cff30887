/*
 * Slices a board with a mesh collider and compares how the pieces behave afterwards. Board builds
 * the object, Slice prepares the split, and Apply then turns the board into one piece and yields a
 * copy as the other. One test lets the pieces fall with either source of hulls and expects
 * identical poses; the other changes a piece before its first step and expects its collider to
 * follow. Each run has its own host, so no simulation state passes between them.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Geometry;

/// <summary>The hulls of a cut mesh collider's pieces are made on the worker with the split; the world must not tell.</summary>
public sealed class SliceHullTests
{
    /// <summary>
    /// The shapes differ in how the collider's space relates to the body's: the same, turned and
    /// unevenly scaled, or offset on a child object.
    /// </summary>
    public enum Shape
    {
        ColliderOnTheBody,
        TurnedAndScaledBody,
        ColliderOnAChild,
    }

    public enum Hulls
    {
        FromTheWorker,
        FromTheRebuild,
    }

    [Theory]
    [InlineData(Shape.ColliderOnTheBody)]
    [InlineData(Shape.TurnedAndScaledBody)]
    [InlineData(Shape.ColliderOnAChild)]
    public void PiecesFallAlikeWhetherTheirHullsCameFromTheWorkerOrTheRebuild(Shape shape)
    {
        Assert.Equal(FallOfPieces(shape, Hulls.FromTheRebuild), FallOfPieces(shape, Hulls.FromTheWorker));
    }

    public enum Change
    {
        ObjectScaledTwice,
        MeshVerticesTripled,
    }

    [Theory]
    [InlineData(Change.ObjectScaledTwice, 2f)]
    [InlineData(Change.MeshVerticesTripled, 3f)]
    public void APieceChangedBeforeItsFirstStepGetsTheHullOfWhatItBecame(Change change, float factor)
    {
        // Null leaves the piece as it was cut, which gives the size that the factor is applied to.
        var unchanged = SizeOfPieceAfterItsFirstStep(null);
        var changed = SizeOfPieceAfterItsFirstStep(change);
        Assert.Equal(unchanged.X * factor, changed.X, 3);
        Assert.Equal(unchanged.Y * factor, changed.Y, 3);
    }

    private static Vector3 SizeOfPieceAfterItsFirstStep(Change? change)
    {
        using var host = new GameHost();
        var (board, collider) = Board(Shape.ColliderOnTheBody);
        var manager = Slice(board);
        Assert.True(manager.Apply(new SliceData(CutPlane, manager)).Sliced);
        // The change must fall between Apply and the first step, when a hull made with the split
        // would still describe the old shape.
        if (change == Change.ObjectScaledTwice)
            board.Transform.LocalScale = new Vector3(2, 2, 2);
        if (change == Change.MeshVerticesTripled)
            collider.SharedMesh!.Vertices = Array.ConvertAll(collider.SharedMesh.Vertices, v => v * 3f);
        host.Step();
        return collider.Bounds.Size;
    }

    /// <summary>
    /// Must stay above CutPlane: static fields are initialised in the order they are written, and
    /// the plane's distance is computed from this position so that the cut passes through it.
    /// </summary>
    private static readonly Vector3 BoardPosition = new(0.3f, 1, 4);

    // A slanted cut through the board's middle.
    private static readonly Plane CutPlane = new(Vector3.Normalize(new Vector3(1, 0.4f, 0.1f)),
        -Vector3.Dot(Vector3.Normalize(new Vector3(1, 0.4f, 0.1f)), BoardPosition));

    /// <summary>Slices a fresh board and lets both pieces fall on a floor for a second; their poses, bit for bit.</summary>
    private static string FallOfPieces(Shape shape, Hulls hulls)
    {
        using var host = new GameHost();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -3, 4);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var (board, collider) = Board(shape);
        host.Step();

        var manager = Slice(board);
        var result = manager.Apply(new SliceData(CutPlane, manager));
        Assert.True(result.Sliced);
        var copy = result.OutObjectPos!;
        if (hulls == Hulls.FromTheRebuild)
        {
            // Assigning the mesh to itself looks idle, but it is the only difference between the
            // two modes: it runs the setter on both pieces before their first step after the cut.
            foreach (var piece in new[] { collider, TwinOf(collider, board, copy) })
                piece.SharedMesh = piece.SharedMesh;
        }
        host.RunFrames(60);

        // The poses are compared as text without a tolerance. The R format writes a float so that
        // it reads back as the same value, so even a tiny drift in position shows.
        return string.Join(";", new[] { board, copy }.Select(p => $"{p.Transform.Position:R} {p.Transform.Rotation:R}"));
    }

    /// <summary>
    /// The copy has the board's structure, so the matching collider is on the copy itself or on its
    /// first child, Part being the only child Board makes.
    /// </summary>
    private static MeshCollider TwinOf(MeshCollider collider, SceneObject board, SceneObject copy) =>
        collider.SceneObject == board ? copy.GetComponent<MeshCollider>()! : copy.Transform.GetChild(0).SceneObject.GetComponent<MeshCollider>()!;

    /// <summary>
    /// Split runs before the manager is handed out, so callers can go straight to Apply. They must
    /// pass the same plane there.
    /// </summary>
    private static SliceComponentManager Slice(SceneObject board)
    {
        var manager = new SliceComponentManager(board, CutPlane, board.GetComponentsInChildren<Collider>(true));
        manager.Split();
        return manager;
    }

    private static (SceneObject Board, MeshCollider Collider) Board(Shape shape)
    {
        var board = new SceneObject("Board");
        board.Transform.Position = BoardPosition;
        if (shape == Shape.TurnedAndScaledBody)
        {
            board.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.7f);
            board.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.2f);
        }
        // The body is on the board in every shape, so a collider on the child still moves with it.
        board.AddComponent<Rigidbody>().Mass = 2;
        var holder = board;
        if (shape == Shape.ColliderOnAChild)
        {
            holder = new SceneObject("Part");
            holder.Transform.SetParent(board.Transform, false);
            holder.Transform.LocalPosition = new Vector3(0.2f, 0.1f, 0);
            holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        }
        Mesh mesh = TestMeshes.Cylinder(0.5f, 2, 12, 6);
        holder.AddComponent<MeshFilter>().SharedMesh = mesh;
        var collider = holder.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return (board, collider);
    }
}
