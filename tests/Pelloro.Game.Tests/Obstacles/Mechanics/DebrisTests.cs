using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Splinter bursts along a cut, debris spawners and their pieces.</summary>
public sealed class DebrisTests : MechanicsFixture
{
    private SplinterParty Burst(string template) =>
        SceneObject.Instantiate(PrefabManager.instance!.getPrefab(template)!).GetComponent<SplinterParty>()!;

    [Fact]
    public void A_metal_burst_emits_four_to_seven_splinters()
    {
        var counts = Enumerable.Range(0, 40).Select(_ =>
        {
            var burst = Burst("MetalSplinter");
            burst.Init(new Vector3(0, 0, 4));
            return burst.particleCount;
        }).ToArray();
        Assert.All(counts, n => Assert.InRange(n, 4, 7));
    }

    [Fact]
    public void Bursts_along_a_cut_go_off_in_order_of_their_distance_from_its_start()
    {
        var near = Burst("WoodSplinter");
        var far = Burst("WoodSplinter");
        near.Init(new Vector3(2, 0, 4));
        far.Init(new Vector3(12, 0, 4));
        // With no cut tool the cut starts at the origin: 0.01 s and 0.06 s.
        Assert.True(Pump(() => near.party!.ParticleCount > 0, 10));
        Assert.Equal(0, far.party!.ParticleCount);
        Assert.True(Pump(() => far.party.ParticleCount > 0, 10));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burst_sprays_away_from_the_cut_start_or_towards_it_when_reversed(bool reverse)
    {
        var burst = Burst("MetalSplinter");
        burst.reverse = reverse;
        burst.Init(new Vector3(10, 0, 4));
        Assert.True(Pump(() => burst.party!.ParticleCount > 0, 10));
        float meanVx = burst.party!.Particles.Average(p => p.Velocity.X);
        Assert.Equal(reverse, meanVx < 0);
        Assert.True(Pump(() => burst.SceneObject.IsDestroyed, 6 * 60));
    }

    [Fact]
    public void An_ice_box_of_scale_two_two_one_breaks_into_fifteen_shards_that_shrink_away_within_two_seconds()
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
        Assert.True(Pump(() => spawner.IsDestroyed, 2 * 60 + 5));
    }

    [Fact]
    public void An_absurdly_large_box_breaks_into_a_capped_number_of_shards()
    {
        var box = new SceneObject("Ice");
        box.Transform.LocalScale = new Vector3(500, 500, 500);
        var spawner = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("IceSplitter")!);
        spawner.GetComponent<SplitterScript>()!.InitIce(box.Transform, Vector3.Zero, Vector2.Zero);
        Assert.Equal(SplitterScript.MaxPieces, spawner.GetComponentsInChildren<SplitterPart>().Length);
        Assert.True(Logged("debris pieces asked for"));
    }

    [Fact]
    public void Soil_crumbs_lie_in_a_ring_out_to_the_radius()
    {
        var spawner = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Splitter")!);
        spawner.GetComponent<SplitterScript>()!.Init(12, 1);
        var parts = spawner.GetComponentsInChildren<SplitterPart>();
        Assert.Equal(12, parts.Length);
        Assert.All(parts, p => Assert.Equal(1f, new Vector2(p.Transform.LocalPosition.X, p.Transform.LocalPosition.Y).Length(), 3));
    }

    [Fact]
    public void A_piece_shrinks_to_nothing_over_its_life_and_a_bounce_cuts_what_is_left_of_it()
    {
        var spawner = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Splitter")!);
        var part = spawner.GetComponent<SplitterScript>()!.piece!;
        part.Init(0.5f, 1);
        part.rbody!.GravityScale = 0;
        Steps(30);
        Assert.InRange(part.size, 0.05f, 0.5f * 0.9f);
        part.duration *= 0.5f;
        Assert.True(Pump(() => part.IsDestroyed, 20));
    }

    [Fact]
    public void A_falling_piece_bounces_off_a_wall_ahead_of_it_by_looking_ahead()
    {
        Wall(0, 0, 20);
        var spawner = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Splitter")!);
        var part = spawner.GetComponent<SplitterScript>()!.piece!;
        part.Transform.Position = new Vector3(0, 1.5f, 4);
        part.Init(0.6f, 2);
        part.rbody!.Velocity = new Vector2(0, -10);
        Assert.True(Pump(() => part.rbody.Velocity.Y > 0, 20));
        Assert.True(part.duration < 2);
    }
}
