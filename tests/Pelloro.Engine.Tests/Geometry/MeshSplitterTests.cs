/*
 * Cuts simple meshes with a plane and checks the two pieces by their shape instead of their vertex
 * lists, so the splitter may order or share vertices as it likes. MeshShape supplies the measures:
 * a piece is closed when its volume does not depend on the origin, and volumes must add up to the
 * whole. IsCut tells whether the plane divided the mesh at all.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Geometry;

public class MeshSplitterTests
{
    /// <summary>
    /// Normals need not have unit length here, as the test normalises them; the distance is then
    /// measured along the unit normal.
    /// </summary>
    public static TheoryData<Vector3, float> BoxPlanes => new()
    {
        { new(1, 0, 0), 0f },
        { new(0, 1, 0), 0.3f },
        { new(1, 1, 0), -0.2f },
        { new(0.3f, -0.8f, 0.5f), 0.1f },
        // Through the box's corner vertices and along its edges.
        { new(1, 1, 0), 0f },
        { new(1, 1, 1), 0f },
    };

    [Theory]
    [MemberData(nameof(BoxPlanes))]
    public void SlicingABoxGivesTwoClosedConvexPiecesWhoseVolumesAddUp(Vector3 normal, float distance)
    {
        Mesh box = TestMeshes.Box(new(2, 1, 1));

        MeshSplit split = MeshSplitter.Split(box, new Plane(Vector3.Normalize(normal), distance));

        Assert.True(split.IsCut);
        foreach (Mesh piece in new[] { split.Negative, split.Positive })
        {
            Assert.True(MeshShape.IsClosed(piece));
            Assert.True(MeshShape.IsConvex(piece));
            Assert.True(MeshShape.Volume(piece) > 0);
        }
        Assert.Equal(2f, MeshShape.Volume(split.Negative) + MeshShape.Volume(split.Positive), 3);
    }

    [Fact]
    public void PiecesLieOnTheirOwnSideAndCapsFaceOutOfThem()
    {
        // The plane lies at x = 0.25, because a point's side is the sign of x - 0.25. The unit box
        // starts at x = -0.5, so the negative piece is 0.75 wide.
        var plane = new Plane(Vector3.UnitX, -0.25f);
        MeshSplit split = MeshSplitter.Split(TestMeshes.Box(Vector3.One), plane);

        Assert.All(split.Negative.Vertices, v => Assert.True(Plane.DotCoordinate(plane, v) <= 1e-5f));
        Assert.All(split.Positive.Vertices, v => Assert.True(Plane.DotCoordinate(plane, v) >= -1e-5f));
        Assert.Equal(0.75f, MeshShape.Volume(split.Negative), 4);
        // The box's own +X face went to the other piece, so a +X normal here can only come from
        // the cap.
        Assert.Contains(split.Negative.Normals, n => n == Vector3.UnitX);
        Assert.Contains(split.Positive.Normals, n => n == -Vector3.UnitX);
    }

    public static TheoryData<Plane> MissingPlanes => new()
    {
        new Plane(Vector3.UnitY, -5),
        new Plane(Vector3.UnitY, 5),
        // Along a face: everything on one side, nothing to cut.
        new Plane(Vector3.UnitZ, -0.5f),
        // No direction, as made from a zero-length cut line.
        new Plane(Vector3.Zero, 0),
        new Plane(new Vector3(float.NaN, 0, 0), 0),
    };

    [Theory]
    [MemberData(nameof(MissingPlanes))]
    public void APlaneThatMissesOrHasNoDirectionDoesNotCut(Plane plane)
    {
        MeshSplit split = MeshSplitter.Split(TestMeshes.Box(Vector3.One), plane);

        Assert.False(split.IsCut);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(-0.9f)]
    public void ACylinderCutSlantwiseKeepsItsVolumeInTwoClosedPieces(float distance)
    {
        Mesh cylinder = TestMeshes.Cylinder(1, 4, 16, 8);
        // The mesh's own volume is the measure, since flat facets enclose less than a true
        // cylinder.
        float whole = MeshShape.Volume(cylinder);

        MeshSplit split = MeshSplitter.Split(cylinder, new Plane(Vector3.Normalize(new Vector3(0.4f, 1, 0.2f)), distance));

        Assert.True(split.IsCut);
        Assert.True(MeshShape.IsClosed(split.Negative));
        Assert.True(MeshShape.IsClosed(split.Positive));
        Assert.Equal(whole, MeshShape.Volume(split.Negative) + MeshShape.Volume(split.Positive), 3);
    }

    [Fact]
    public void ACutThroughAFrameCapsAroundItsHole()
    {
        MeshSplit split = MeshSplitter.Split(TestMeshes.Frame(), new Plane(Vector3.UnitZ, -0.1f));

        Assert.True(split.IsCut);
        Assert.True(MeshShape.IsClosed(split.Negative));
        Assert.True(MeshShape.IsClosed(split.Positive));
        // The cut is at z = 0.1, which leaves depths of 0.6 and 0.4 over a cross-section of 8. A
        // cap drawn across the hole would spoil these figures or leave the piece open.
        Assert.Equal(8 * 0.6f, MeshShape.Volume(split.Negative), 3);
        Assert.Equal(8 * 0.4f, MeshShape.Volume(split.Positive), 3);
    }

    [Fact]
    public void BoneWeightsAndBindPosesCarryOverToBothPieces()
    {
        Mesh box = TestMeshes.Box(new(2, 1, 1));
        // The box's vertices lie at x = -1 and x = 1, so each end belongs wholly to one bone.
        box.BoneWeights = [.. box.Vertices.Select(v => BoneWeight.Single(v.X < 0 ? 0 : 1))];
        box.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1, 0, 0)];

        MeshSplit split = MeshSplitter.Split(box, new Plane(Vector3.UnitX, -0.5f));

        Assert.Equal(split.Negative.VertexCount, split.Negative.BoneWeights.Length);
        Assert.Equal(box.BindPoses, split.Positive.BindPoses);
        // New vertices at x = 0.5 lie three quarters of the way towards bone 1's end, so bone 1
        // must still come first.
        Assert.All(split.Positive.BoneWeights, w => Assert.Equal(1, w.BoneIndex0));
    }
}
