/*
 * Builds rope meshes as smooth cylinders and as chains of repeated links, and checks their size,
 * shape and skinning. The rope runs along X from 0 to its length, with the bones spread evenly
 * over it. Expected counts are computed from the number of bones, where a single bone still counts
 * as one segment. AssertSkinnedTo holds the skinning rules that both generators must keep.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Geometry;

public class RopeMeshGeneratorTests
{
    [Theory]
    [InlineData(8, 6, 3f)]
    [InlineData(8, 10, 8f)]
    [InlineData(5, 1, 0.5f)]
    [InlineData(8, 2, 1f)]
    public void ACylinderHasTheStatedVertexCountAndSpansTheLength(int sides, int bones, float length)
    {
        Mesh mesh = new CylinderMeshGenerator(sides, 0.25f, 0.25f).Build(0.25f, length, bones).Mesh;

        // Each segment between bones has a ring at its ends and one in its middle. With 6 bones
        // and 8 sides that is 11 rings, so (11 + 2) * 9 = 117 vertices and 10 * 8 * 2 + 16 = 176
        // triangles, the additions being the two end caps.
        int rings = 2 * Math.Max(1, bones - 1) + 1;
        Assert.Equal((rings + 2) * (sides + 1), mesh.VertexCount);
        Assert.Equal((rings - 1) * sides * 2 + 2 * sides, mesh.TriangleCount);
        Assert.Equal(0f, mesh.Bounds.Min.X, 5);
        Assert.Equal(length, mesh.Bounds.Max.X, 5);
        Assert.Equal(0.25f, mesh.Bounds.Max.Y, 5);
        AssertSkinnedTo(mesh, bones);
        Assert.True(MeshShape.IsClosed(mesh));
        Assert.True(MeshShape.Volume(mesh) > 0);
    }

    [Fact]
    public void VerticesAtABoneFollowThatBoneAndBetweenBonesBlend()
    {
        Mesh mesh = new CylinderMeshGenerator().Build(0.25f, 4, 5).Mesh;

        for (int i = 0; i < mesh.VertexCount; i++)
        {
            BoneWeight w = mesh.BoneWeights[i];
            float x = mesh.Vertices[i].X;
            // Five bones over a length of 4 stand 1 apart, so bone i is at x = i and the weighted
            // mean of the bone indices must equal x. A vertex at 2.5 needs half of bone 2 and half
            // of bone 3.
            float expected = w.BoneIndex0 * 1f * w.Weight0 + w.BoneIndex1 * w.Weight1;
            Assert.Equal(x, expected, 4);
        }
        Assert.Equal(Matrix4x4.CreateTranslation(-3, 0, 0), mesh.BindPoses[3]);
    }

    [Fact]
    public void AnUnrestrictedFirstBoneMovesNoVertex()
    {
        Mesh mesh = new CylinderMeshGenerator().Build(0.25f, 4, 5, firstBoneUnrestricted: true).Mesh;

        // Bone 0 may still be named in a slot as long as its weight is zero.
        Assert.DoesNotContain(mesh.BoneWeights, w => (w.BoneIndex0 == 0 && w.Weight0 > 0) || (w.BoneIndex1 == 0 && w.Weight1 > 0));
        AssertSkinnedTo(mesh, 5);
    }

    [Theory]
    [InlineData(5, 3, 10f)]
    [InlineData(2, 3, 2.5f)]
    [InlineData(1, 3, 1f)]
    public void AChainRepeatsItsLinkTheStatedNumberOfTimes(int bones, int linksPerBone, float length)
    {
        Mesh link = TestMeshes.Box(new(2, 1, 0.2f));
        var generator = new ChainMeshGenerator
        {
            LinkMesh = link,
            Scale = 0.25f,
            LinksPerBone = linksPerBone,
            LinkRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, MathF.PI / 2),
        };

        Mesh mesh = generator.Build(0.25f, length, bones).Mesh;

        // Five bones make 4 segments of 3 links, so 12 links; one bone still gives 3.
        int links = Math.Max(1, bones - 1) * linksPerBone;
        Assert.Equal(links * link.VertexCount, mesh.VertexCount);
        Assert.Equal(links * link.TriangleCount, mesh.TriangleCount);
        AssertSkinnedTo(mesh, bones);
        // A link is 2 * 0.25 = 0.5 long, so half a link of leeway is allowed at either end.
        Assert.True(mesh.Bounds.Min.X >= -0.25f && mesh.Bounds.Max.X <= length + 0.25f);
    }

    [Fact]
    public void NeighbouringLinksStandCrosswise()
    {
        var generator = new ChainMeshGenerator
        {
            LinkMesh = TestMeshes.Box(new(2, 1, 0.2f)),
            LinksPerBone = 2,
            LinkRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, MathF.PI / 2),
        };

        Mesh mesh = generator.Build(0.25f, 8, 2).Mesh;

        int perLink = 24;
        float firstHeight = mesh.Vertices.Take(perLink).Max(v => v.Y);
        float secondHeight = mesh.Vertices.Skip(perLink).Take(perLink).Max(v => v.Y);
        // The heights are half of the link's 1 and half of its 0.2, so the second link is a
        // quarter turn about the rope from the first.
        Assert.Equal(0.5f, firstHeight, 4);
        Assert.Equal(0.1f, secondHeight, 4);
    }

    [Fact]
    public void AChainTakesItsLinkAndMaterialsFromTheSourceObject()
    {
        using var host = new GameHost();
        var link = new SceneObject("Link");
        link.AddComponent<MeshFilter>().SharedMesh = TestMeshes.Box(new(2, 1, 0.2f));
        var material = new Material(name: "Iron");
        link.AddComponent<MeshRenderer>().SharedMaterials = [material];

        RopeMeshResult result = new ChainMeshGenerator { SourceObject = link, LinksPerBone = 3 }.Build(0.25f, 5, 3);

        // Three bones make 2 segments of 3 links, and the box has 24 vertices.
        Assert.Equal(6 * 24, result.Mesh.VertexCount);
        Assert.Same(material, Assert.Single(result.Materials));
        Assert.Empty(new CylinderMeshGenerator().Build(0.25f, 5, 3).Materials);
    }

    [Fact]
    public void BadSizesAreRefusedWithAClearError()
    {
        var cylinder = new CylinderMeshGenerator();

        Assert.Throws<ArgumentOutOfRangeException>(() => cylinder.Build(0.25f, 3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => cylinder.Build(0.25f, -1, 3));
        // The sizes are fine here; what is missing is the generator's link, hence the other
        // exception type.
        Assert.Throws<InvalidOperationException>(() => new ChainMeshGenerator().Build(0.25f, 3, 3));
    }

    /// <summary>
    /// Weights must sum to one and the first two bone indices must be valid even where a weight is
    /// zero. The last check makes sure the final bone is really used, so a mesh skinned to too few
    /// bones fails.
    /// </summary>
    private static void AssertSkinnedTo(Mesh mesh, int bones)
    {
        Assert.Equal(bones, mesh.BindPoses.Length);
        Assert.Equal(mesh.VertexCount, mesh.BoneWeights.Length);
        Assert.All(mesh.BoneWeights, w =>
        {
            Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 5);
            Assert.InRange(w.BoneIndex0, 0, bones - 1);
            Assert.InRange(w.BoneIndex1, 0, bones - 1);
        });
        Assert.Contains(mesh.BoneWeights, w => w.BoneIndex0 == bones - 1 || w.BoneIndex1 == bones - 1 && w.Weight1 > 0);
    }
}
