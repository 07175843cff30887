/*
 * Covers the mesh as a data holder: derived normals and bounds, refusal of bad triangles, copying,
 * the version counter, and the end of its life through Clear and Destroy.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Geometry;

public class MeshTests
{
    [Fact]
    public void NormalsAndBoundsAreRecomputedFromTheData()
    {
        Mesh box = TestMeshes.Box(new(2, 4, 6));

        Assert.Equal(new Vector3(0, 0, -1), box.Normals[0]);
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Max);
        Assert.Equal(Vector3.Zero, box.Bounds.Center);
    }

    [Fact]
    public void SharedVerticesGetTheMeanOfTheirFaces()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ] };
        // The first face points to -Z and the second to -Y. Vertex 0 is in both and gets their
        // normalised mean, while vertex 2 is in the first alone.
        mesh.Triangles = [0, 2, 1, 0, 1, 3];

        mesh.RecalculateNormals();

        Assert.Equal(Vector3.Normalize(new Vector3(0, -1, -1)), mesh.Normals[0]);
        Assert.Equal(new Vector3(0, 0, -1), mesh.Normals[2]);
    }

    /// <summary>
    /// The cases are a count that is no multiple of three, an index equal to the vertex count, and
    /// a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, 1, -1 })]
    public void TrianglesThatDoNotFitTheVerticesAreRefusedAndTheOldOnesKept(int[] triangles)
    {
        var mesh = new Mesh("Tri") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.Triangles = [0, 1, 2];

        var error = Assert.Throws<ArgumentException>(() => mesh.Triangles = triangles);

        Assert.Contains("Tri", error.Message);
        Assert.Equal([0, 1, 2], mesh.Triangles);
    }

    [Fact]
    public void ACopyIsIndependentAndEveryChangeBumpsTheVersion()
    {
        Mesh box = TestMeshes.Box(Vector3.One);
        Mesh copy = box.Copy();
        int version = copy.Version;

        // This writes into the copy's array without passing a setter; the assignment to Uv below
        // does pass one before the version is compared.
        copy.Vertices[0] = new Vector3(9, 9, 9);
        copy.Uv = [];

        Assert.NotEqual(box.Vertices[0], copy.Vertices[0]);
        Assert.Equal(box.Triangles, copy.Triangles);
        Assert.Equal("Box", copy.Name);
        Assert.True(copy.Version > version);
    }

    [Fact]
    public void ClearAndDestroyEmptyTheMesh()
    {
        Mesh box = TestMeshes.Box(Vector3.One);
        box.Clear();
        Assert.Equal(0, box.VertexCount);
        Assert.Empty(box.Triangles);
        Assert.Equal("Box", box.Name);

        box.Destroy();
        Assert.True(box.IsDestroyed);
        // Clear leaves a mesh that keeps its name, whereas after Destroy assigning vertices
        // throws.
        Assert.Throws<InvalidOperationException>(() => box.Vertices = [Vector3.Zero]);
    }
}
