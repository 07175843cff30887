/*
 * Covers the ways an ice box ends: a hit, a bomb push or melting, and that whichever comes first
 * rules out the others. Blocks come from the Ice helper, and the tests then strike them with a
 * moving body, broadcast an explosion or call Melt and Shatter directly. The outcome is read from
 * broken and size on the script, and from the number of shard spawners that Shards finds through
 * the active renderers.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Materials;

/// <summary>Ice boxes: what breaks them by tag and speed, bomb pushes, melting, and breaking only once.</summary>
public sealed class IceTests : MaterialFixture
{
    /// <summary>
    /// Pairs of speeds bracket the thresholds: between 45 and 55 for soil, 8 and 12 for stone, 18
    /// and 22 for wood. The last four tags do not break the block even at 80.
    /// </summary>
    [Theory]
    [InlineData("soil", 45f, false)]
    [InlineData("soil", 55f, true)]
    [InlineData("stone", 8f, false)]
    [InlineData("stone", 12f, true)]
    [InlineData("wall", 12f, true)]
    [InlineData("bumper", 12f, true)]
    [InlineData("arc", 12f, true)]
    [InlineData("wood", 18f, false)]
    [InlineData("wood", 22f, true)]
    [InlineData("Untagged", 22f, true)]
    [InlineData("metal", 22f, true)]
    [InlineData("ball", 80f, false)]
    [InlineData("balloon", 80f, false)]
    [InlineData("water", 80f, false)]
    [InlineData("splitter", 80f, false)]
    public void AHitShattersTheBlockAboveItsSurfaceThreshold(string tag, float speed, bool shatters)
    {
        var ice = Ice(new Vector3(0, 0, 4), new Vector3(2, 2, 2));
        var hitter = new SceneObject("hitter") { Tag = tag, Layer = Layers.Obstacle };
        // The hitter's front starts at -2 and the block's face is at -1. Even the slowest case, 8
        // units a second, covers 1.6 units in the 12 steps and so reaches it.
        hitter.Transform.Position = new Vector3(-2.5f, 0, 4);
        hitter.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = hitter.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // With so little mass the hitter barely pushes the block, so the result turns on tag and
        // speed.
        body.Mass = 0.01f;
        body.Velocity = new Vector3(speed, 0, 0);

        Steps(12);

        Assert.Equal(shatters, ice.broken);
        Assert.Equal(shatters, Shards().Length == 1);
        // A shattered block is not destroyed: it moves to the hidden layer and stops drawing, so
        // its script can still be read.
        Assert.Equal(shatters ? Layers.NameToLayer("hidden") : Layers.Obstacle, ice.SceneObject.Layer);
        Assert.Equal(!shatters, ice.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// The pushes fit 300 × scale / distance, capped at 50: distance 3 would give 100 but gets 50.
    /// Distance 18.75 gives exactly 16, which does not shatter, so the limit itself is still
    /// survivable.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 50f, true)]
    [InlineData(6f, 1f, 50f, true)]
    [InlineData(18.75f, 1f, 16f, false)]
    [InlineData(30f, 1f, 10f, false)]
    [InlineData(30f, 2f, 20f, true)]
    public void ABombPushAbove16ShattersTheBlock(float distance, float scale, float push, bool shatters)
    {
        var ice = Ice(new Vector3(distance, 0, 4), new Vector3(2, 2, 2));
        ice.GetComponent<Rigidbody>()!.UseGravity = false;
        var bomb = new SceneObject("bomb").AddComponent<BombScript>();
        bomb.Transform.Position = new Vector3(0, 0, 4);
        bomb.scale = scale;

        ice.SceneObject.Broadcast("BombDidExplode", bomb);
        Steps(1);

        Assert.Equal(shatters, ice.broken);
        float mass = ice.GetComponent<Rigidbody>()!.Mass;
        // The push acts as an impulse, so the speed gained is push divided by mass, and a block
        // that shatters gets it too.
        Assert.Equal(push / mass, ice.GetComponent<Rigidbody>()!.Velocity.X, 1);
    }

    [Fact]
    public void ABlockMeltsOneUnitPerHotReportAndIsGoneAtItsArea()
    {
        var ice = Ice(new Vector3(0, 0, 4), new Vector3(4, 2, 2));
        // The size is width times height, 4 × 2 = 8; depth does not count. Seven melts leave 1 and
        // the eighth breaks the block.
        Assert.Equal(8, ice.startSize);
        for (int i = 0; i < 7; i++)
            ice.Melt();
        Assert.False(ice.broken);
        Assert.Equal(1, ice.size);
        ice.Melt();
        Assert.True(ice.broken);
        // A further melt must not take the size below zero.
        ice.Melt();
        Assert.Equal(0, ice.size);

        Steps(70);
        // The melted block shrinks away in width and height but keeps its depth of 2. A hard hit
        // after that must throw no shards.
        Assert.Equal(new Vector3(0, 0, 2), ice.Transform.LocalScale);
        ice.Shatter(Vector3.Zero, new Vector2(50, 0));
        Assert.Empty(Shards());
    }

    [Fact]
    public void ABlockTouchingFireMeltsAndShattersOnlyOnce()
    {
        var ice = Ice(new Vector3(0, 0, 4), new Vector3(2, 2, 2));
        ice.GetComponent<Rigidbody>()!.IsKinematic = true;
        Make(ObstacleType.FireBall, new Vector3(0, 1.6f, 4));
        Assert.InRange(StepsUntil(() => ice.size < ice.startSize, 60), 1, 60);

        // Three causes in a row, two hits and a bomb, may leave just one shard spawner.
        ice.Shatter(Vector3.Zero, new Vector2(30, 0));
        ice.Shatter(Vector3.Zero, new Vector2(30, 0));
        ice.BombDidExplode(new SceneObject("bomb").AddComponent<BombScript>());
        Steps(1);
        Assert.Single(Shards());
    }

    private IceBoxScript Ice(Vector3 at, Vector3 scale)
    {
        var obj = Make(ObstacleType.StoneBox, at, Season.Food);
        // The stone box of the Food season is the ice block. Its scale is set before the first
        // step, and startSize agrees with that scale.
        obj.Transform.LocalScale = scale;
        Steps(1);
        return obj.GetComponent<IceBoxScript>()!;
    }

    /// <summary>The shard spawners in the scene, found through the shards they show.</summary>
    private static SplitterScript[] Shards() =>
        Renderer.ActiveRenderers.Select(r => Root(r.Transform).SceneObject.GetComponent<SplitterScript>())
            .OfType<SplitterScript>().Where(s => !s.IsDestroyed).Distinct().ToArray();

    /// <summary>
    /// The renderers sit on children of the spawner, so the climb goes to the topmost parent; an
    /// object without a parent is its own root.
    /// </summary>
    private static Transform Root(Transform t)
    {
        while (t.Parent is { } up)
            t = up;
        return t;
    }
}
