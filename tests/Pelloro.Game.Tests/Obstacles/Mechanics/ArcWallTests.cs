/*
 * Builds arc walls of a given radius and sweep in degrees and checks the size and shape of the
 * mesh they generate. The mesh tests go through Arc, which also requires the collider to use the
 * very mesh that is drawn, so what they measure holds for collisions too. The last test works with
 * the physics instead and lets a ball run in the finished wall.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>The arc wall's generated mesh: segment, vertex and index counts by arc, the band's radii, the cap on its length.</summary>
public sealed class ArcWallTests : MechanicsFixture
{
    private Mesh Arc(float radius, float degrees)
    {
        var wall = Build(new Obstacle { type = ObstacleType.ArcWall, pos = new Vector2(0, 5), radius = radius, length = degrees });
        var mesh = wall.GetComponent<ArcWallScript>()!.mesh!;
        Assert.Same(mesh, wall.GetComponent<MeshCollider>()!.SharedMesh);
        return mesh;
    }

    /// <summary>
    /// Segments are nine times the angle in radians, rounded up: 180° gives 28.27, so 29, and 90°
    /// gives 14.14, so 15. Zero and negative arcs still get one segment.
    /// </summary>
    [Theory]
    [InlineData(180f, 29, 316, 906)]
    [InlineData(360f, 57, 596, 1746)]
    [InlineData(-30f, 1, 36, 66)]
    [InlineData(0f, 1, 36, 66)]
    [InlineData(90f, 15, 176, 486)]
    public void AnArcHasNineSegmentsARadianWithSixteenCapAndTenBandVerticesAStep(float degrees, int segments, int vertices, int indices)
    {
        var mesh = Arc(5, degrees);
        Assert.Equal(16 + 10 * (segments + 1), vertices);
        Assert.Equal(36 + 30 * segments, indices);
        Assert.Equal(vertices, mesh.Vertices.Length);
        Assert.Equal(indices, mesh.Triangles.Length);
    }

    [Fact]
    public void AWallOfRadiusFiveRunsFromFourFourToFiveSixWithItsBackBetweenItsChamfers()
    {
        var mesh = Arc(5, 180);
        // Rounding to three decimals merges radii that differ only by float error, so Distinct
        // leaves one value per edge of the profile.
        var radii = mesh.Vertices.Select(v => MathF.Round(new Vector2(v.X, v.Y).Length(), 3)).Distinct().Order().ToArray();
        Assert.Equal([4.4f, 4.568f, 5.432f, 5.6f], radii);
        Assert.Equal(4.5f, mesh.Vertices.Max(v => v.Z), 4);
        Assert.Equal(-4.5f, mesh.Vertices.Min(v => v.Z), 4);
    }

    [Fact]
    public void AnArcOfMoreThanAFullTurnIsBuiltAsOneAndLogged()
    {
        var mesh = Arc(5, 100000);
        // 58 is the 57 segments of a full turn plus one, the same 596 vertices as for 360°.
        Assert.Equal(16 + 10 * 58, mesh.Vertices.Length);
        Assert.True(Logged("full turn"));
    }

    [Fact]
    public void ABallRollsAlongTheInsideOfABowlOfArcWall()
    {
        // Turned by 180 the arch opens upwards, and its centre line is lowest at y = 10 - 6 = 4,
        // the height the ball must stay above.
        var bowl = Build(new Obstacle { type = ObstacleType.ArcWall, pos = new Vector2(0, 10), radius = 6, length = 180, rotation = 180 });
        Assert.NotNull(bowl);
        var ball = Ball(-3, 10);
        Steps(120);
        Assert.True(ball.Transform.Position.Y > 10 - 6, $"the ball fell out of the bowl to {ball.Transform.Position}");
    }
}
