/*
 * Creates splinter bursts and debris spawners from their prefabs and follows them until they fire,
 * bounce or destroy themselves. A burst is started by Init with its place on the cut, from which
 * it takes both its delay and its direction. A spawner is started by Init or InitIce and makes
 * SplitterPart children, which the tests count and measure right after the call. Other tests drive
 * the spawner's own template piece directly, to watch a single life or bounce.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Splinter bursts along a cut, debris spawners and their pieces.</summary>
public sealed class DebrisTests : MechanicsFixture
{
    private SplinterParty Burst(string template) =>
        SceneObject.Instantiate(PrefabManager.instance!.getPrefab(template)!).GetComponent<SplinterParty>()!;

    [Fact]
    public void AMetalBurstEmitsFourToSevenSplinters()
    {
        // The count varies from burst to burst, so forty are drawn to make a value outside the
        // range likely to show.
        var counts = Enumerable.Range(0, 40).Select(_ =>
        {
            var burst = Burst("MetalSplinter");
            burst.Init(new Vector3(0, 0, 4));
            return burst.particleCount;
        }).ToArray();
        Assert.All(counts, n => Assert.InRange(n, 4, 7));
    }

    [Fact]
    public void BurstsAlongACutGoOffInOrderOfTheirDistanceFromItsStart()
    {
        var near = Burst("WoodSplinter");
        var far = Burst("WoodSplinter");
        near.Init(new Vector3(2, 0, 4));
        far.Init(new Vector3(12, 0, 4));
        // With no cut tool the cut starts at the origin: 0.01 s and 0.06 s.
        Assert.True(Pump(() => near.party!.ParticleCount > 0, 10));
        // Checked at the very step the near burst fires: 0.01 s is over within one step, while
        // 0.06 s takes about four.
        Assert.Equal(0, far.party!.ParticleCount);
        Assert.True(Pump(() => far.party.ParticleCount > 0, 10));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABurstSpraysAwayFromTheCutStartOrTowardsItWhenReversed(bool reverse)
    {
        var burst = Burst("MetalSplinter");
        burst.reverse = reverse;
        burst.Init(new Vector3(10, 0, 4));
        Assert.True(Pump(() => burst.party!.ParticleCount > 0, 10));
        // Single splinters scatter, so the direction is judged by their average. The cut starts at
        // the origin and the burst sits at x = 10, so away from the start means positive X.
        float meanVx = burst.party!.Particles.Average(p => p.Velocity.X);
        Assert.Equal(reverse, meanVx < 0);
        Assert.True(Pump(() => burst.SceneObject.IsDestroyed, 6 * 60));
    }

    [Fact]
    public void AnIceBoxOfScaleTwoTwoOneBreaksIntoFifteenShardsThatShrinkAwayWithinTwoSeconds()
    {
        var box = new SceneObject("Ice");
        box.Transform.Position = new Vector3(0, 10, 4);
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        var spawner = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("IceSplitter")!, box.Transform.Position, Quaternion.Identity);
        spawner.GetComponent<SplitterScript>()!.InitIce(box.Transform, new Vector3(0, 10, 4), new Vector2(0, 50));
        var parts = spawner.GetComponentsInChildren<SplitterPart>();
        Assert.Equal(15, parts.Length);
        Assert.All(parts, p => Assert.InRange(p.srcSize, 0.4f, 0.8f));
        Assert.All(parts, p => Assert.Same(p.iceMaterial, p.rendr!.SharedMaterial));
        // The spawner itself has to go as well as its shards; five steps are allowed beyond the
        // two seconds.
        Assert.True(Pump(() => spawner.IsDestroyed, 2 * 60 + 5));
    }

    [Fact]
    public void AnAbsurdlyLargeBoxBreaksIntoACappedNumberOfShards()
    {
        var box = new SceneObject("Ice");
        box.Transform.LocalScale = new Vector3(500, 500, 500);
        var spawner = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("IceSplitter")!);
        spawner.GetComponent<SplitterScript>()!.InitIce(box.Transform, Vector3.Zero, Vector2.Zero);
        // The cap must hold whatever the box's size, because the number of shards asked for grows
        // with its scale. The log line checked next shows that the cut in number is reported.
        Assert.Equal(SplitterScript.MaxPieces, spawner.GetComponentsInChildren<SplitterPart>().Length);
        Assert.True(Logged("debris pieces asked for"));
    }

    [Fact]
    public void SoilCrumbsLieInARingOutToTheRadius()
    {
        var spawner = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Splitter")!);
        spawner.GetComponent<SplitterScript>()!.Init(12, 1);
        var parts = spawner.GetComponentsInChildren<SplitterPart>();
        Assert.Equal(12, parts.Length);
        // Depth is left out of the distance. Crumbs are expected on the circle of radius 1 itself,
        // not spread over the disc inside it.
        Assert.All(parts, p => Assert.Equal(1f, new Vector2(p.Transform.LocalPosition.X, p.Transform.LocalPosition.Y).Length(), 3));
    }

    [Fact]
    public void APieceShrinksToNothingOverItsLifeAndABounceCutsWhatIsLeftOfIt()
    {
        var spawner = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Splitter")!);
        var part = spawner.GetComponent<SplitterScript>()!.piece!;
        part.Init(0.5f, 1);
        // Keeps the piece from falling onto something, where a bounce would shorten its life and
        // upset the sizes checked here.
        part.rbody!.GravityScale = 0;
        Steps(30);
        Assert.InRange(part.size, 0.05f, 0.5f * 0.9f);
        // Does by hand what a bounce does to the life. Half of the 1 s life has passed after 30
        // steps, so the piece must vanish at once, whereas uncut it would last about 30 steps
        // more, beyond the 20 allowed.
        part.duration *= 0.5f;
        Assert.True(Pump(() => part.IsDestroyed, 20));
    }

    [Fact]
    public void AFallingPieceBouncesOffAWallAheadOfItByLookingAhead()
    {
        Wall(0, 0, 20);
        var spawner = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Splitter")!);
        var part = spawner.GetComponent<SplitterScript>()!.piece!;
        part.Transform.Position = new Vector3(0, 1.5f, 4);
        part.Init(0.6f, 2);
        // At 10 a second the piece covers about 0.17 a step and reaches the wall's top at 0.5
        // within some six steps, so 20 are ample for the turn upwards.
        part.rbody!.Velocity = new Vector2(0, -10);
        Assert.True(Pump(() => part.rbody.Velocity.Y > 0, 20));
        // A life shorter than the 2 given to Init shows that the bounce was counted as one.
        Assert.True(part.duration < 2);
    }
}
