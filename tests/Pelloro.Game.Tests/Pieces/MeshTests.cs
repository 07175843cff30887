/*
 * Checks the meshes that the box and log scripts build: their counts, sizes, winding and index
 * layout, and who holds them afterwards. Each test that builds a mesh takes a bare object from
 * MeshObject, adds a script, calls its setup and reads the mesh back from the script, the filter
 * and the collider. AssertBox holds what both box builds have in common, and AssertOutward checks
 * the winding of boxes and logs alike. The index buffer test needs no object and calls the static
 * builder directly.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Pieces;

public sealed class MeshTests : PieceHost
{
    private static (SceneObject Target, MeshFilter Filter, MeshCollider Collider) MeshObject()
    {
        var target = new SceneObject("Mesh");
        return (target, target.AddComponent<MeshFilter>(), target.AddComponent<MeshCollider>());
    }

    // Every face of a closed solid centred on the origin faces away from it when the winding is outward.
    private static void AssertOutward(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The order of the corners sets the sign. For (1,0,0), (0,1,0), (0,0,1) the cross
            // product is (1,1,1) and points away from the origin; swapping two corners turns it
            // round. A triangle without area gives 0 and fails too.
            Vector3 normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Vector3 centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(normal, centre) > 0, $"triangle {i / 3} faces inwards");
        }
    }

    /// <summary>
    /// A depth of 0 leaves the choice to the box: the rows fit the longer side, held at 8, so 3 by
    /// 2 gets 3 and 20 by 12 gets 8. A depth that is given, as in the last row, is kept.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, 3, 0.374f)]
    [InlineData(1, 1, 0, 1, 0.2f)]
    [InlineData(20, 12, 0, 8, 0.494f)]
    [InlineData(6, 4, 2, 2, 0.398f)]
    public void ABoxIs96VerticesAnd44OutwardTrianglesWithItsBevelAndDepth(float width, float height, float depth, float expectedDepth, float bevel)
    {
        var (target, filter, collider) = MeshObject();
        var box = target.AddComponent<BoxMeshScript>();
        box.Setup(width, height, depth);

        Mesh mesh = AssertBox(box, filter, collider, new Vector3(width, height, expectedDepth), bevel);
        // Counts the vertices that triangles really use, so a vertex left out of the index buffer
        // would show here.
        Assert.Equal(96, mesh.Triangles.Distinct().Count());
    }

    /// <summary>
    /// The bevels fit a fifth of the shorter face side, at most 1: 2 gives 0.4, 4 gives 0.8, and 12
    /// would give 2.4 but is held at 1.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, 3, 0.4f)]
    [InlineData(20, 12, 0, 8, 1f)]
    [InlineData(6, 4, 2, 2, 0.8f)]
    public void ASoftBoxShares24VerticesWithFaceNormalsAmong44OutwardTriangles(float width, float height, float depth, float expectedDepth, float bevel)
    {
        var (target, filter, collider) = MeshObject();
        var box = target.AddComponent<BoxMeshScript>();
        box.SetupSoftNormalMapping(width, height, depth);

        Mesh mesh = AssertBox(box, filter, collider, new Vector3(width, height, expectedDepth), bevel);
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(24, mesh.Triangles.Distinct().Count());
        Assert.Empty(mesh.Uv);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 n = mesh.Normals[i];
            // For a normal of length 1 this sum is 1 only along an axis; a slanted one such as
            // (0.6, 0.8, 0) would give 1.4. The next check then rules out the opposite face.
            Assert.Equal(1, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z));
            Assert.True(Vector3.Dot(n, mesh.Vertices[i]) > 0, $"vertex {i} has the normal of another face");
        }
    }

    // Either build: one mesh for the looks and the collider, the box's size, 44 outward triangles, and the front
    // face's corners one bevel in from the box's sides.
    private static Mesh AssertBox(BoxMeshScript box, MeshFilter filter, MeshCollider collider, Vector3 size, float bevel)
    {
        Mesh mesh = box.mesh!;
        Assert.Same(mesh, filter.SharedMesh);
        Assert.Same(mesh, collider.SharedMesh);
        // A bevelled box has 6 faces and 12 edge strips of two triangles each and 8 corner
        // triangles: 12 + 24 + 8 = 44.
        Assert.Equal(44, mesh.TriangleCount);
        Assert.Equal(size, mesh.Bounds.Size);
        // The comparison is exact, so the front vertices must lie at precisely half the depth; if
        // none does, Min throws on the empty sequence.
        float frontLeft = mesh.Vertices.Where(p => p.Z == -size.Z / 2).Min(p => p.X);
        Assert.Equal(-size.X / 2 + bevel, frontLeft, 4);
        AssertOutward(mesh);
        return mesh;
    }

    [Fact]
    public void ABoxBuiltAgainAfterItsCleanUpHasANewMeshAndTheOldOneIsFreed()
    {
        var (target, filter, _) = MeshObject();
        var box = target.AddComponent<BoxMeshScript>();
        box.Setup(4, 2, 0);
        Mesh first = box.mesh!;
        box.CleanUp();
        box.Setup(5, 2, 0);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, box.mesh);
        Assert.Same(box.mesh, filter.SharedMesh);
    }

    [Fact]
    public void ALogIsACappedCylinderOf146VerticesAnd288OutwardTrianglesOnNineRings()
    {
        var (target, filter, collider) = MeshObject();
        var log = target.AddComponent<TreeLogMeshScript>();
        log.Setup(2, 6, 8);

        Mesh mesh = log.mesh!;
        Assert.Equal("CylinderMesh", mesh.Name);
        Assert.Same(mesh, filter.SharedMesh);
        Assert.Same(mesh, collider.SharedMesh);
        // Nine rings of 16 vertices and two cap centres make 146. Eight bands of 32 triangles and
        // two caps of 16 make 288, which is 864 indices.
        Assert.Equal(146, mesh.VertexCount);
        Assert.Equal(864, mesh.Triangles.Length);
        // Vertex 0 and vertex 145 are the cap centres, so skipping one and taking 144 leaves just
        // the rings.
        float[] rings = mesh.Vertices.Skip(1).Take(144).Select(p => p.Y).Distinct().Order().ToArray();
        Assert.Equal([-3f, -2.25f, -1.5f, -0.75f, 0f, 0.75f, 1.5f, 2.25f, 3f], rings);
        Assert.All(mesh.Vertices.Skip(1).Take(144), p => Assert.Equal(1f, new Vector2(p.X, p.Z).Length(), 4));
        AssertOutward(mesh);
    }

    [Fact]
    public void TheLogIndexBufferStartsEachPartAsTheCylinderLayoutHasIt()
    {
        int[] indices = TreeLogMeshScript.CreateIndexBuffer(146, 864, 16);

        // The first cap takes 16 triangles, or 48 indices, so the sides start at 48 and the last
        // cap 48 before the end. Each part opens with the triangles that close the circle, joining
        // a ring's first vertex to its last: 1 with 16, 17 with 32, 129 with 144.
        Assert.Equal([1, 0, 16, 2, 0, 1], indices[..6]);
        Assert.Equal([17, 1, 32, 1, 16, 32], indices[48..54]);
        Assert.Equal([129, 144, 145], indices[(864 - 48)..(864 - 45)]);
        Assert.All(indices, i => Assert.InRange(i, 0, 145));
    }

    [Fact]
    public void ALogWithoutWidthKeepsANewEmptyMeshAndLeavesTheColliderAlone()
    {
        var (target, filter, collider) = MeshObject();
        var old = new Mesh("kept");
        collider.SharedMesh = old;
        var log = target.AddComponent<TreeLogMeshScript>();
        log.Setup(0, 5, 1);

        Assert.Same(log.mesh, filter.SharedMesh);
        Assert.Equal(0, log.mesh!.VertexCount);
        Assert.Equal("", log.mesh.Name);
        Assert.Same(old, collider.SharedMesh);
    }
}
