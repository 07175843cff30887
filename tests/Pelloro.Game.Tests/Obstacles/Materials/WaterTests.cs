/*
 * Tests a water hole as the owner of its drops: it creates them on its first step, pauses them
 * from flags on the game, and destroys them when it goes. Most tests therefore make a hole, step
 * once, and then look at hole.drops. Two others take a single drop without a hole to check pausing
 * and its tail. Placement draws on VXRandom, so tests that depend on it seed it first.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Materials;

/// <summary>Water holes: how many drops a record makes, where they go, and when they are paused.</summary>
public sealed class WaterTests : MaterialFixture
{
    /// <summary>
    /// A hole with no length or radius, or with no height, makes no drops. The 40 by 40 hole asks
    /// for more than the cap and gets exactly the cap.
    /// </summary>
    [Theory]
    [InlineData(6f, 3f, 6f, 74)]
    [InlineData(0f, 0f, 6f, 0)]
    [InlineData(4f, 1f, 2f, 15)]
    [InlineData(2f, 0f, 0f, 0)]
    [InlineData(40f, 3f, 40f, CutHoleDrops.Most)]
    public void AHoleFillsWithDropsByItsRecordUpToTheCap(float length, float radius, float height, int drops)
    {
        VXRandom.SetSeed(5);
        var hole = Make(ObstacleType.CutHole, new Vector3(2, 3, 4), record: Hole(length, radius, height)).GetComponent<WaterHoleScript>()!;
        Steps(1);

        Assert.Equal(drops, hole.drops.Count);
        Assert.All(hole.drops, d => Assert.Equal("water", d.SceneObject.Tag));
        // The log line about the cap must appear in the capped case and stay out of the others.
        Assert.Equal(drops == CutHoleDrops.Most, Logged("drops; it gets " + CutHoleDrops.Most));
    }

    [Fact]
    public void TheSameSeedPutsTheDropsInTheSamePlacesWithinTheHole()
    {
        Vector3[] Positions()
        {
            VXRandom.SetSeed(1009);
            var hole = Make(ObstacleType.CutHole, new Vector3(0, 10, 4), record: Hole(6, 3, 6)).GetComponent<WaterHoleScript>()!;
            Steps(1);
            // ToArray copies the positions now; a lazy query would read the drops after they are
            // destroyed.
            var at = hole.drops.Select(d => d.Transform.Position).ToArray();
            SceneObject.Destroy(hole.SceneObject);
            // Stepping after the destroy clears the first hole, so the second run starts from the
            // same empty scene.
            Steps(1);
            return at;
        }

        var first = Positions();
        Assert.Equal(first, Positions());
        Assert.All(first, p =>
        {
            Assert.InRange(p.X, -6, 6);
            // Around the hole's height of 10 the drops may lie from 4 to 13, further below than
            // above. They sit at depth 2, two units off the hole's own 4.
            Assert.InRange(p.Y, 10 - 3 - 3, 10 + 3);
            Assert.Equal(2, p.Z, 3);
        });
    }

    /// <summary>
    /// The rows amount to showing, or recording together with paused physics. Recording alone and
    /// paused physics alone both leave the water running.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(false, true, true, true)]
    [InlineData(false, false, true, false)]
    public void DropsArePausedOnlyWhileAHintIsShownOrAPausedRecording(bool showing, bool recording, bool physicsPaused, bool paused)
    {
        var hole = Make(ObstacleType.CutHole, new Vector3(0, 0, 4), record: Hole(2, 1, 2)).GetComponent<WaterHoleScript>()!;
        Steps(1);
        Game.isShowingSolution = showing;
        Game.isRecordingSolution = recording;
        Game.physicsPaused = physicsPaused;
        Steps(1);

        // Assert.All passes on an empty list, so this check keeps the next two from proving
        // nothing.
        Assert.NotEmpty(hole.drops);
        Assert.All(hole.drops, d => Assert.Equal(paused, d.paused));
        Assert.All(hole.drops, d => Assert.Equal(paused, d.thisRigidbody!.IsKinematic));
    }

    [Fact]
    public void PausingAPausedDropKeepsItsFirstMotionAndSaysSo()
    {
        var drop = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("WaterDrop")!).GetComponent<WaterDropScript>()!;
        drop.thisRigidbody!.Velocity = new Vector3(2, 0, 0);
        drop.Pause();
        // A new velocity between the two pauses shows whether the second one overwrites the stored
        // motion; Resume must bring back (2, 0, 0), not (0, 5, 0).
        drop.thisRigidbody.Velocity = new Vector3(0, 5, 0);
        drop.Pause();
        Assert.Single(Log.Lines, l => l.Text == "already paused");
        drop.Resume();
        Assert.Equal(new Vector3(2, 0, 0), drop.thisRigidbody.Velocity);
    }

    [Fact]
    public void AHoleTakesItsDropsWithItAndSkipsThoseFireUsedUp()
    {
        var hole = Make(ObstacleType.CutHole, new Vector3(0, 0, 4), record: Hole(2, 1, 2)).GetComponent<WaterHoleScript>()!;
        Steps(1);
        // The copy keeps hold of the drops after the hole is gone. The first is destroyed early,
        // so the hole has to cope with a dead entry when it clears up.
        var drops = hole.drops.ToArray();
        SceneObject.Destroy(drops[0].SceneObject);
        Steps(1);
        SceneObject.Destroy(hole.SceneObject);
        Steps(1);
        Assert.All(drops, d => Assert.True(d.IsDestroyed));
    }

    [Fact]
    public void ADropTrailsItsTailOverItsLastPositions()
    {
        var drop = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("WaterDrop")!).GetComponent<WaterDropScript>()!;
        drop.thisRigidbody!.UseGravity = false;
        drop.thisRigidbody.Velocity = new Vector3(6, 0, 0);
        Steps(1);
        Assert.Single(drop.posList);
        Steps(5);
        // One position is stored after the first step; after six the list is as long as the tail
        // and matches it part for part.
        Assert.Equal(drop.tail.Length, drop.posList.Count);
        // The drop moves right, so the first tail part, lying further left, shows the older
        // position.
        Assert.True(drop.tail[0].Position.X < drop.tail[1].Position.X);
        Assert.True(drop.scaleObject!.LocalScale.X < 1.1f);
    }

    /// <summary>
    /// The record leaves pos unset, because the hole's place comes from the position given to Make.
    /// </summary>
    private static Obstacle Hole(float length, float radius, float height) =>
        new() { type = ObstacleType.CutHole, length = length, radius = radius, _height = height };
}
