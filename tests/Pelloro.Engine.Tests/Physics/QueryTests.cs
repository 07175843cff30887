/*
 * Checks rays, sphere casts and overlaps against small scenes whose distances can be worked out by
 * hand. Each test places colliders and then queries through the static Physics facade, mostly
 * without stepping Host, so the queries must take in new and moved colliders by themselves. Cases
 * cover starts inside a collider, layer masks, rotated and zero-sized shapes, triggers and
 * one-sided meshes. Names are sorted where the order of results is not part of the check.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

// Inside the namespace, so the name means the physics facade rather than the engine's physics namespace.
using Physics = Pelloro.Engine.Physics.Physics;

public sealed class QueryTests : HostTest
{
    [Fact]
    public void RayStartedInsideABoxIgnoresItAndReportsTheNextCollider()
    {
        Fixture.StaticBox("Inside", new Vector3(0, 0, 4), new Vector3(2, 2, 2));
        Fixture.StaticBox("Next", new Vector3(5, 0, 4), new Vector3(1, 1, 1));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 4), Vector3.UnitX, out var hit, 20f));
        Assert.Equal("Next", hit.Collider.Name);
        // The next box is 1 wide and centred at x = 5, so its near face is at 4.5. The box around
        // the start spans -1 to 1 and must give no hit, not even where the ray leaves it.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(4.5f, 0, 4), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(["Next"], Physics.RaycastAll(new Vector3(0, 0, 4), Vector3.UnitX, 20f).Select(h => h.Collider.Name));
    }

    [Theory]
    [InlineData(Physics.AllLayers, "Near,Far")]
    [InlineData(1 << 11, "Far")]
    [InlineData(1 << 9, "Near")]
    [InlineData(1 << 3, "")]
    public void MasksExcludeLayersFromRaysAndOverlaps(int mask, string expected)
    {
        Fixture.StaticBox("Near", new Vector3(2, 0, 4), Vector3.One, layer: 9);
        Fixture.StaticBox("Far", new Vector3(4, 0, 4), Vector3.One, layer: 11);
        // The names are joined unsorted, so this also checks that RaycastAll returns the nearest
        // collider first.
        var names = string.Join(",", Physics.RaycastAll(new Vector3(0, 0, 4), Vector3.UnitX, 10f, mask).Select(h => h.Collider.Name));
        Assert.Equal(expected, names);
        // The sphere spans x from 1.4 to 4.6 and reaches both boxes, whose facing sides are at 2.5
        // and 3.5, so the mask alone decides what is found.
        var overlapping = Physics.OverlapSphere(new Vector3(3, 0, 4), 1.6f, mask).Select(c => c.Name).Order();
        // Splitting an empty string yields one empty entry. Removing it turns the case without
        // matches into an empty list.
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Order(), overlapping);
        Assert.Equal(expected.Length > 0, Physics.Raycast(new Vector3(0, 0, 4), Vector3.UnitX, out _, 10f, mask));
    }

    [Fact]
    public void SphereCastFromInFrontOfTheBoardFindsWhatLiesOnItsPath()
    {
        Fixture.StaticBox("Plank", new Vector3(0, 0, 4), new Vector3(2, 0.5f, 1));
        Fixture.StaticBox("Aside", new Vector3(1.5f, 0, 4), new Vector3(0.5f, 0.5f, 1));
        Fixture.StaticBox("Away", new Vector3(0, 5, 4), Vector3.One);
        Assert.True(Physics.SphereCast(new Vector3(0.5f, 0, -5), 0.25f, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Plank", hit.Collider.Name);
        // The distance is how far the sphere's centre travels: from z = -5 to the plank's face at
        // 3.5 is 8.5, less the radius of 0.25.
        Assert.Equal(8.25f, hit.Distance, 2);
        Assert.True(hit.Normal.Z < -0.9f, $"normal {hit.Normal}");
        // At x = 1.15 the sphere covers 0.9 to 1.4, which overlaps the plank's edge at 1 and the
        // other box's edge at 1.25, so one cast must report both.
        var all = Physics.SphereCastAll(new Vector3(1.15f, 0, -5), 0.25f, Vector3.UnitZ, 10f);
        Assert.Equal(["Aside", "Plank"], all.Select(h => h.Collider.Name).Order());
        // At y = 2.5 the sphere passes between the plank, which ends at 0.25, and the upper box,
        // which begins at 4.5.
        Assert.False(Physics.SphereCast(new Vector3(0, 2.5f, -5), 0.25f, Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void ZeroLengthSphereCastIsAnOverlap()
    {
        Fixture.StaticBox("Block", new Vector3(0, 0, 4), Vector3.One);
        // The block ends at x = 0.5. A sphere at 0.6 with radius 0.2 reaches back to 0.4 and
        // overlaps it, while the one at 1 reaches 0.8 and does not.
        Assert.True(Physics.SphereCast(new Vector3(0.6f, 0, 4), 0.2f, Vector3.UnitX, out var hit, 0f));
        Assert.Equal("Block", hit.Collider.Name);
        Assert.False(Physics.SphereCast(new Vector3(1f, 0, 4), 0.2f, Vector3.UnitX, out _, 0f));
    }

    [Fact]
    public void RotatedOverlapBoxFindsExactlyTheCollidersUnderIt()
    {
        // A thin box along the diagonal y = x from (0,0) to (4,4): it covers the boxes on the diagonal only.
        Fixture.StaticBox("OnLine1", new Vector3(1, 1, 4), new Vector3(0.4f, 0.4f, 1));
        Fixture.StaticBox("OnLine2", new Vector3(3, 3, 4), new Vector3(0.4f, 0.4f, 1));
        Fixture.StaticBox("BesideLine", new Vector3(3, 1, 4), new Vector3(0.4f, 0.4f, 1));
        Fixture.StaticBox("PastEnd", new Vector3(5, 5, 4), new Vector3(0.4f, 0.4f, 1));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // The size is given as half extents: 2.83 is half the diagonal of 4 by 4, so the turned
        // box ends at about (0, 0) and (4, 4).
        var found = Physics.OverlapBox(new Vector3(2, 2, 4), new Vector3(2.83f, 0.1f, 1), rotation);
        Assert.Equal(["OnLine1", "OnLine2"], found.Select(c => c.Name).Order());
        // Without the turn the same box covers y from 1.9 to 2.1, a strip that none of the four
        // colliders enters. This shows that the rotation was what found the two above.
        var unrotated = Physics.OverlapBox(new Vector3(2, 2, 4), new Vector3(2.83f, 0.1f, 1), Quaternion.Identity);
        Assert.Empty(unrotated);
    }

    /// <summary>
    /// The cases are a box flattened along X and a single point. Both must still find a block that
    /// contains their centre, and nothing when the centre lies outside it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void OverlapBoxWithoutExtentFindsWhatLiesAtItsCentre(float x, float y, float z)
    {
        Fixture.StaticBox("Block", new Vector3(0, 0, 4), Vector3.One);
        Assert.Equal(["Block"], Physics.OverlapBox(new Vector3(0.2f, 0, 4), new Vector3(x, y, z), Quaternion.Identity).Select(c => c.Name));
        Assert.Empty(Physics.OverlapBox(new Vector3(3, 0, 4), new Vector3(x, y, z), Quaternion.Identity));
    }

    [Fact]
    public void QueriesSeeTriggersAndCollidersAddedSinceTheLastStep()
    {
        var zone = Fixture.StaticBox("Zone", new Vector3(3, 0, 4), Vector3.One);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        // No step has run since the zone was added and made a trigger, so the ray must pick up
        // both changes itself. Without a mask or trigger option, triggers count as hits.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 4), Vector3.UnitX, out var hit));
        Assert.Equal("Zone", hit.Collider.Name);
    }

    [Fact]
    public void TriangleMeshIsHitFromTheSideItsNormalFaces()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 4);
        var mesh = new Pelloro.Engine.Geometry.Mesh("quad")
        {
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        wall.AddComponent<MeshCollider>().SharedMesh = mesh;
        // The ray passes off the diagonal shared by the two triangles, so the result does not
        // depend on how a hit exactly on an edge is handled.
        var front = Physics.Raycast(new Vector3(0.3f, -0.2f, 0), Vector3.UnitZ, out var hit, 10f);
        var back = Physics.Raycast(new Vector3(0.3f, -0.2f, 8), -Vector3.UnitZ, out _, 10f);
        Assert.True(front);
        Assert.False(back);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void QueriesSeeAnObjectMovedSinceTheLastStep()
    {
        var block = Fixture.StaticBox("Block", new Vector3(0, 0, 4), Vector3.One);
        Host.Step();
        block.Transform.Position = new Vector3(0, 10, 4);
        // The ray starts above the block's old place and points away from it, so it can hit only
        // at the new one, whose lower face is at 9.5, 4.5 from the start.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 4), Vector3.UnitY, out var hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 3);
    }
}
