/*
 * Checks what SliceableBase does to an object when a plane cuts it: which pieces come out, and
 * their meshes, colliders, masses and children. Board builds a box with a body, a mesh and a
 * collider, plus a RecordingSliceable that stores the results. A test calls StartSlice, which
 * leaves the result pending, then steps the host, and OnSliceFinished fills Results during that
 * step. Asserting on Results before a step would find it empty.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Geometry;

public sealed class SliceableBaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so the host exists before any SceneObject
    /// is made and is disposed when that test ends.
    /// </summary>
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Records what the slice reports and carries a marker through it.</summary>
    private sealed class RecordingSliceable : SliceableBase
    {
        public List<SliceResult> Results { get; } = [];

        /// <summary>
        /// The literal "marker" is the user data that must come back unchanged in SliceResult.Data.
        /// </summary>
        protected override SliceData PrepareData(Plane plane) =>
            new(plane, new SliceComponentManager(SceneObject, plane, GetComponentsInChildren<Collider>(true)), "marker");

        protected override void OnSliceFinished(SliceResult result) => Results.Add(result);
    }

    /// <summary>
    /// The box is 2 × 1 × 1 before scaling, so at scale one it spans -1 to 1 in x. The filter and
    /// the collider share one mesh instance.
    /// </summary>
    private static (SceneObject Board, RecordingSliceable Slicer) Board(Vector3 position, Quaternion rotation, Vector3 scale, float mass = 2)
    {
        var board = new SceneObject("Board");
        board.Transform.Position = position;
        board.Transform.Rotation = rotation;
        board.Transform.LocalScale = scale;
        Mesh mesh = TestMeshes.Box(new Vector3(2, 1, 1));
        board.AddComponent<Rigidbody>().Mass = mass;
        board.AddComponent<MeshFilter>().SharedMesh = mesh;
        board.AddComponent<MeshCollider>().SharedMesh = mesh;
        return (board, board.AddComponent<RecordingSliceable>());
    }

    /// <summary>
    /// LocalToWorld brings the object's scale into the volume, and Abs drops the sign so that the
    /// result can be compared with a plain size.
    /// </summary>
    private static float WorldVolume(SceneObject piece) =>
        MathF.Abs(MeshVolume.Of(piece.GetComponent<MeshCollider>()!.SharedMesh!, piece.Transform.LocalToWorld));

    [Fact]
    public void ASliceReportsInTheNextFrameWithTheObjectAsNegativePieceAndACopyAsPositive()
    {
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        (SceneObject board, RecordingSliceable slicer) = Board(new Vector3(3, 1, 4), turn, new Vector3(1, 2, 1));
        // Cuts the board (world length 2 along its turned x axis) at a quarter of its length.
        Vector3 along = Vector3.Transform(Vector3.UnitX, turn);
        // A plane through point p with normal n has D = -n·p. Here p lies 0.5 behind the centre,
        // so the negative side keeps 0.5 of the length 2 and the positive side 1.5.
        var plane = new Plane(along, -Vector3.Dot(along, new Vector3(3, 1, 4) - along * 0.5f));

        slicer.StartSlice(plane);
        Assert.True(slicer.IsSlicing);
        Assert.Empty(slicer.Results);
        _host.Step();

        SliceResult result = Assert.Single(slicer.Results);
        Assert.True(result.Sliced);
        Assert.Equal("marker", result.Data.UserData);
        Assert.Same(board, result.OutObjectNeg);
        SceneObject positive = result.OutObjectPos!;
        Assert.NotSame(board, positive);
        Assert.False(slicer.IsSlicing);

        // Multiplying the signed distance by the side lets one check serve both pieces: each
        // vertex must lie on its own side, with 1e-4 allowed for rounding at the cut.
        foreach ((SceneObject piece, int side) in new[] { (board, -1), (positive, 1) })
        {
            Mesh mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.Same(mesh, piece.GetComponent<MeshCollider>()!.SharedMesh);
            Assert.True(MeshShape.IsClosed(mesh));
            Assert.All(mesh.Vertices, v => Assert.True(side * Plane.DotCoordinate(plane, piece.Transform.TransformPoint(v)) >= -1e-4f));
        }
        // With y scaled by 2 the cross-section is 2 × 1, so the volumes are 0.5 × 2 = 1 and 1.5 ×
        // 2 = 3. The mass of 2 is shared in the same ratio, 1 to 3, giving 0.5 and 1.5.
        Assert.Equal(1f, WorldVolume(board), 3);
        Assert.Equal(3f, WorldVolume(positive), 3);
        Assert.Equal(0.5f, board.GetComponent<Rigidbody>()!.Mass, 4);
        Assert.Equal(1.5f, positive.GetComponent<Rigidbody>()!.Mass, 4);
    }

    [Fact]
    public void ThePiecesCollidersTakeTheNewShapesAndBothFallAsBodies()
    {
        (SceneObject board, RecordingSliceable slicer) = Board(new Vector3(0, 5, 4), Quaternion.Identity, Vector3.One);

        // D = -0.5 puts the cut at x = 0.5, which leaves -1 to 0.5 for the negative piece and 0.5
        // to 1 for the positive one.
        slicer.StartSlice(new Plane(Vector3.UnitX, -0.5f));
        _host.Step();
        SceneObject positive = Assert.Single(slicer.Results).OutObjectPos!;

        Bounds negative = board.GetComponent<MeshCollider>()!.Bounds, positiveBounds = positive.GetComponent<MeshCollider>()!.Bounds;
        Assert.Equal(-1f, negative.Min.X, 2);
        Assert.Equal(0.5f, negative.Max.X, 2);
        Assert.Equal(0.5f, positiveBounds.Min.X, 2);
        Assert.Equal(1f, positiveBounds.Max.X, 2);

        // Both start at y = 5, so ending below 4.9 shows that the bodies still move after their
        // colliders were replaced; the lower limit catches a runaway position.
        _host.RunFrames(30);
        Assert.All(new[] { board, positive }, piece => Assert.InRange(piece.Transform.Position.Y, -100f, 4.9f));
    }

    /// <summary>
    /// The first plane lies at x = 10, far beyond the box's end at x = 1. The second has a zero
    /// normal and so no direction to cut along.
    /// </summary>
    public static TheoryData<Plane> PlanesThatDoNotCut => new()
    {
        new Plane(Vector3.UnitX, -10),
        new Plane(Vector3.Zero, 0),
    };

    [Theory]
    [MemberData(nameof(PlanesThatDoNotCut))]
    public void APlaneThatMissesOrAZeroLengthCutReportsNotSlicedAndLeavesTheObject(Plane plane)
    {
        (SceneObject board, RecordingSliceable slicer) = Board(Vector3.Zero, Quaternion.Identity, Vector3.One);
        // The mesh is compared by reference afterwards, so even an equal rebuilt copy would fail
        // the test.
        Mesh before = board.GetComponent<MeshFilter>()!.SharedMesh!;

        slicer.StartSlice(plane);
        _host.Step();

        SliceResult result = Assert.Single(slicer.Results);
        Assert.False(result.Sliced);
        Assert.Null(result.OutObjectPos);
        Assert.Same(before, board.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(2f, board.GetComponent<Rigidbody>()!.Mass);
    }

    /// <summary>
    /// The handle spans x from 0.625 to 0.875, wholly on the positive side of x = 0. The copy's
    /// child keeps the very same mesh, while the original handle, still under the negative piece,
    /// ends with an empty mesh and a disabled collider.
    /// </summary>
    [Fact]
    public void AChildWhollyOnOneSideStaysWithThatPieceOnly()
    {
        (SceneObject board, RecordingSliceable slicer) = Board(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var handle = new SceneObject("Handle");
        handle.Transform.SetParent(board.Transform, false);
        handle.Transform.LocalPosition = new Vector3(0.75f, 0, 0);
        Mesh handleMesh = TestMeshes.Box(new Vector3(0.25f, 0.25f, 0.25f));
        handle.AddComponent<MeshFilter>().SharedMesh = handleMesh;
        handle.AddComponent<MeshCollider>().SharedMesh = handleMesh;

        slicer.StartSlice(new Plane(Vector3.UnitX, 0));
        _host.Step();

        SceneObject positive = Assert.Single(slicer.Results).OutObjectPos!;
        MeshCollider kept = positive.Transform.GetChild(0).SceneObject.GetComponent<MeshCollider>()!;
        MeshCollider emptied = handle.GetComponent<MeshCollider>()!;
        Assert.Same(handleMesh, kept.SharedMesh);
        Assert.True(kept.Enabled);
        Assert.Equal(0, emptied.SharedMesh!.TriangleCount);
        Assert.False(emptied.Enabled);
        Assert.Equal(0, handle.GetComponent<MeshFilter>()!.SharedMesh!.TriangleCount);
    }

    /// <summary>
    /// Every start must be answered, so two starts in one frame give two results of which exactly
    /// one is sliced. The test leaves open which of them it is.
    /// </summary>
    [Fact]
    public void ASecondStartBeforeTheFirstFinishedIsReportedAsNotSliced()
    {
        (_, RecordingSliceable slicer) = Board(Vector3.Zero, Quaternion.Identity, Vector3.One);

        slicer.StartSlice(new Plane(Vector3.UnitX, 0));
        slicer.StartSlice(new Plane(Vector3.UnitX, -0.5f));
        _host.Step();

        Assert.Equal(2, slicer.Results.Count);
        Assert.Equal(1, slicer.Results.Count(r => r.Sliced));
    }
}
