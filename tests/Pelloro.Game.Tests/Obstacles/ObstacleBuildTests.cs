/*
 * Builds obstacles from their registered templates and checks the meshes, child pieces, materials
 * and drops that their Setup calls produce. Build instantiates a template by path, and Pack adds
 * the record a big pack reads its looks from. Setup runs straight after instantiation, while
 * results that come about in a step, such as water drops and removed pieces, are read after
 * Host.Step. The constructor must register the templates first, because Build looks them up.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles;

/// <summary>What the level build asks of the obstacles' own set-up: arc wall meshes, big-pack pieces, power-up letters, water holes and fill containers.</summary>
public sealed class ObstacleBuildTests : HostFixture
{
    public ObstacleBuildTests()
    {
        // xUnit makes a new instance of the class for each test case, so templates and prefab
        // manager are set up afresh each time.
        ObstacleTemplates.Register();
        new SceneObject("Prefabs").AddComponent<PrefabManager>();
    }

    [Theory]
    [InlineData(MathF.PI, 29)]
    [InlineData(2 * MathF.PI, 57)]
    [InlineData(-1f, 1)]
    [InlineData(0f, 1)]
    public void ArcWallMeshHasTheSegmentsOfItsAngle(float arcAngle, int segments)
    {
        // An angle of zero or below still gives one segment, so the mesh and the collider are not
        // left without triangles.
        var arc = Build("Obstacles/ArcWall").GetComponent<ArcWallScript>()!;
        arc.Setup(5, arcAngle);
        var mesh = arc.mesh!;
        // There is one ring of ten vertices more than there are segments, and ten triangles to a
        // segment. For the half circle that makes 16 + 10 × 30 = 316 vertices and 36 + 30 × 29 =
        // 906 indices.
        Assert.Equal(16 + 10 * (segments + 1), mesh.VertexCount);
        Assert.Equal(36 + 30 * segments, mesh.Triangles.Length);
        // Picture and collision share one mesh object, so they cannot drift apart.
        Assert.Same(mesh, arc.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(mesh, arc.GetComponent<MeshCollider>()!.SharedMesh);
    }

    [Fact]
    public void ArcWallSpansItsRadiusLessAndMore06AndGoesWithItsCleanUp()
    {
        var arc = Build("Obstacles/ArcWall").GetComponent<ArcWallScript>()!;
        arc.Setup(5, MathF.PI);
        var radii = arc.mesh!.Vertices.Select(v => new Vector2(v.X, v.Y).Length()).ToArray();
        Assert.Equal(4.4f, radii.Min(), 4);
        Assert.Equal(5.6f, radii.Max(), 4);
        // Besides the edges at 5 ± 0.6 the profile has vertices at 5 ± 0.432.
        Assert.Contains(radii, r => MathF.Abs(r - 4.568f) < 1e-3f);
        Assert.Contains(radii, r => MathF.Abs(r - 5.432f) < 1e-3f);
        // Held in a local because CleanUp clears the field, and the mesh must be seen to be
        // destroyed and not merely let go.
        var mesh = arc.mesh;
        arc.CleanUp();
        Assert.True(mesh.IsDestroyed);
        Assert.Null(arc.mesh);
    }

    [Fact]
    public void HeapPackOfStoneBallsFillsThreeLayersOfRowsAndColumns()
    {
        // Skin and colour reach the pieces from this record; Setup itself is told just the size,
        // the kind and whether the pieces are held still.
        var pack = Pack(new Obstacle { type = ObstacleType.BigPack, length = 3, _height = 3, childType = ObstacleType.StoneBall, skinType = Skin.Cat, ballColor = BallColor.Blue });
        pack.Setup(3, 3, true, ObstacleType.StoneBall);

        var pieces = pack.Transform.Children.Select(t => t.SceneObject).ToArray();
        // With a spacing of 1.5 a width of 3 gives two columns, and a height of 3 gives rows at 0,
        // 1.5 and 3. Over three layers that is 2 × 3 × 3 = 18.
        Assert.Equal(18, pieces.Length);
        // The order counts too: layers outermost, then rows from the bottom, then columns.
        Assert.Equal(
            [.. from z in new[] { -1.5f, 0, 1.5f } from y in new[] { 0, 1.5f, 3 } from x in new[] { 0, 1.5f } select new Vector3(x, y, z)],
            pieces.Select(p => p.Transform.LocalPosition).ToArray());
        // Names repeat among the pieces, so a name does not identify one of them.
        Assert.Equal(6, pieces.Count(p => p.Name == "StoneBall0"));
        Assert.All(pieces, p =>
        {
            var script = p.GetComponent<ObstacleScript>()!;
            Assert.True(script.bigPackChild);
            Assert.Equal((ObstacleType.StoneBall, Skin.Cat, BallColor.Blue), (script.obstacle.type, script.obstacle.skinType, script.obstacle.ballColor));
            // The third argument of Setup makes the bodies kinematic; the column pack passes false
            // and gets free ones.
            Assert.True(p.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(new Vector3(1.5f), p.Transform.LocalScale);
        });
    }

    [Fact]
    public void ColumnPackOfWoodMakesNineColumnsOneSpacingWide()
    {
        var pack = Pack(new Obstacle { type = ObstacleType.BigPack, length = 4.5f, _height = 6, childType = ObstacleType.WoodBox });
        pack.Setup(4.5f, 6, false, ObstacleType.WoodBox);

        var pieces = pack.Transform.Children.Select(t => t.SceneObject).ToArray();
        // Wood is not stacked in rows: 4.5 / 1.5 = 3 columns in three layers give nine pieces,
        // each as tall as the whole pack.
        Assert.Equal(Enumerable.Range(0, 9).Select(n => "WB_" + n), pieces.Select(p => p.Name));
        Assert.All(pieces, p =>
        {
            Assert.Equal(2.205f, p.GetComponent<Rigidbody>()!.Mass, 4);
            Assert.False(p.GetComponent<Rigidbody>()!.IsKinematic);
            var size = p.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size;
            Assert.Equal(1.5f, size.X, 3);
            Assert.Equal(6f, size.Y, 3);
        });
    }

    [Theory]
    [InlineData(3.75f, 3f, ObstacleType.StoneBall, 2 * 3 * 3)]
    [InlineData(5.25f, 0f, ObstacleType.MetalBall, 4 * 1 * 3)]
    [InlineData(0.7f, 3f, ObstacleType.StoneBall, 0)]
    [InlineData(6f, 6f, ObstacleType.Wall, 0)]
    public void PackCountsRoundHalvesToEven(float width, float height, ObstacleType child, int pieces)
    {
        // Width 3.75 / 1.5 = 2.5 rounds to 2 and 5.25 / 1.5 = 3.5 rounds to 4, while 0.7 / 1.5
        // rounds to none. A height of zero still gives one row. A child kind that cannot be
        // packed, such as a wall, gives no pieces.
        var pack = Pack(new Obstacle { type = ObstacleType.BigPack, length = width, _height = height, childType = child });
        pack.Setup(width, height, false, child);
        Assert.Equal(pieces, pack.Transform.ChildCount);
        // The log line is written even when no piece results.
        Assert.Contains(Log.Lines, line => line.Text.StartsWith("Setup BigPack " + child + " width:", StringComparison.Ordinal));
    }

    [Fact]
    public void PackCleanUpRemovesEveryPiece()
    {
        var pack = Pack(new Obstacle { type = ObstacleType.BigPack, childType = ObstacleType.StoneBall });
        pack.Setup(3, 3, false, ObstacleType.StoneBall);
        pack.CleanUp();
        // The children are counted after a step, which gives queued destruction time to take
        // effect.
        Host.Step();
        Assert.Equal(0, pack.Transform.ChildCount);
    }

    [Theory]
    [InlineData(PowerType.Bomb, 'B')]
    [InlineData(PowerType.Large, 'L')]
    [InlineData(PowerType.Small, 'S')]
    [InlineData(PowerType.Gravity, 'G')]
    public void PowerUpShowsTheLetterOfItsKind(PowerType power, char letter)
    {
        var powerUp = Build("Cartoon/PowerUp").GetComponent<PowerUpScript>()!;
        powerUp.Setup(power, 360);
        Assert.Equal("letter " + letter, powerUp.letter!.SharedMaterial!.Name);
        Assert.Equal(Layers.Ball, powerUp.renderer!.SceneObject.Layer);
        Assert.Equal(Material.GeometryQueue, powerUp.shine!.SharedMaterial!.RenderQueue);
        // The second argument of Setup is a duration in steps; 360 is six seconds at 60 steps a
        // second.
        Assert.Equal(360, powerUp.totalSteps);
    }

    [Theory]
    [InlineData(Season.Obstacles)]
    [InlineData(Season.Cartoon)]
    [InlineData(Season.Food)]
    public void WaterHoleOfTheLevelsTemplatesFillsWithDropsAndTakesThemAlong(Season season)
    {
        var hole = Build(ObstacleTemplates.PathOf(season, ObstacleType.CutHole));
        // The hole is moved to its place on the board before Setup and the first step, after which
        // the drops exist.
        hole.Transform.Position = new Vector3(0, 0, 4);
        hole.GetComponent<ObstacleScript>()!.Setup(new Obstacle { type = ObstacleType.CutHole, length = 6, _height = 6, radius = 3 }, 0);
        Host.Step();

        var drops = hole.GetComponent<WaterHoleScript>()!.drops;
        // The same record must give the same number of drops whichever season's template it is
        // built from.
        Assert.Equal(74, drops.Count);
        Assert.All(drops, d => Assert.Equal("water", d.SceneObject.Tag));
        Assert.Null(hole.GetComponentInChildren<MeshRenderer>());
        SceneObject.Destroy(hole);
        Host.Step();
        // The test destroys the hole alone, so the drops have to be removed by the hole's own
        // going.
        Assert.All(drops, d => Assert.True(d.SceneObject.IsDestroyed));
    }

    [Theory]
    [InlineData(ObstacleType.Glass)]
    [InlineData(ObstacleType.FlowerPot)]
    public void FillContainersOfTheLevelsTemplatesTakeTheirFillThroughTheGoal(ObstacleType kind)
    {
        var container = Build(ObstacleTemplates.PathOf(Season.Obstacles, kind));
        var goal = container.GetComponentInChildren<FillGoalScript>()!;
        // Goal and container must hold the same fill object, or what passes the goal would raise a
        // level that the container does not show.
        Assert.Same(container.GetComponent<FillContainerScript>()!.fill, goal.fill);
        // Compares two truths: the glass must have a GlassFillScript, and the flower pot must have
        // some other fill.
        Assert.Equal(kind == ObstacleType.Glass, goal.fill is GlassFillScript);
    }

    private static SceneObject Build(string path) => SceneObject.Instantiate(Templates.Load(path)!);

    /// <summary>
    /// The record goes in through ObstacleScript first, because the pack's own Setup, called by the
    /// tests afterwards, takes the pieces' looks from it.
    /// </summary>
    private static BigPackScript Pack(Obstacle record)
    {
        var pack = Build("Obstacles/BigPack");
        pack.GetComponent<ObstacleScript>()!.Setup(record, 0);
        return pack.GetComponent<BigPackScript>()!;
    }
}
