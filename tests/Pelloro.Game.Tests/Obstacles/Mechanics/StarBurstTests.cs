/*
 * Bursts star parties made from the BombParty prefab and checks where their stars start, how they
 * fly and how they end. A test sets the size and amount through Party, calls Show and then reads
 * the live particles with Stars. Show draws from the shared VXRandom, so the reuse test seeds it
 * before each burst. Finished stars are switched off but kept, and a later Show takes them up
 * again.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Star bursts: the start places round the outline, the directions, the fall and the shrink, a missing game core.</summary>
public sealed class StarBurstTests : MechanicsFixture
{
    /// <summary>
    /// Places the party's centre at (0, 10, 2), which the tests subtract to get offsets. Size and
    /// amount must be in place before Show, which lays out the stars from them.
    /// </summary>
    private StarParty Party(Vector2 size, int amount = 20)
    {
        var party = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("BombParty")!, new Vector3(0, 10, 2), Quaternion.Identity).GetComponent<StarParty>()!;
        party.rectTRN!.SizeDelta = size;
        party.amount = amount;
        return party;
    }

    /// <summary>
    /// Leaves out stars that are switched off, so an empty result means the burst has ended,
    /// although the particles still exist.
    /// </summary>
    private static StarParticle[] Stars(StarParty party) => party.GetComponentsInChildren<StarParticle>();

    [Fact]
    public void StarsStartClockwiseRoundASquareFromItsTopLeftCornerByTheirIndex()
    {
        var party = Party(new Vector2(100, 100));
        party.Show(1);
        var stars = Stars(party);
        Assert.Equal(20, stars.Length);
        // The outline is given in canvas units and the stars lie in board units, hence the factor
        // on half of 100.
        float half = 50 * StarParty.BoardUnitsPerCanvasUnit;
        var centre = new Vector3(0, 10, 2);
        // Twenty stars on an outline of 400 stand 20 apart, five to a side. Star 0 is at the top
        // and star 11, 220 along, is on the bottom side.
        Assert.Equal(half, stars[0].pos.Y - centre.Y, 3);
        Assert.Equal(-half, stars[11].pos.Y - centre.Y, 3);
        // The larger of the two offsets is the distance measured in squares, so a star inside the
        // outline would fall below half.
        Assert.All(stars, s => Assert.True(MathF.Max(MathF.Abs(s.pos.X - centre.X), MathF.Abs(s.pos.Y - centre.Y)) >= half - 0.001f));
        Assert.All(stars, s => Assert.InRange(s.speed, 0.25f, 1f));
        Assert.All(stars, s => Assert.Equal(s.speed * 300, s.move.Length(), 1));
    }

    [Fact]
    public void OnARectangleTwiceAsWideAsHighTheDirectionsAreSqueezedSideways()
    {
        var party = Party(new Vector2(200, 100), amount: 40);
        party.Show(1);
        var corner = Stars(party)[0];
        var offset = corner.pos - new Vector3(0, 10, 2);
        // Width over height is 2, so the sideways offset is halved: a corner at (-2, 1) gives the
        // direction of (-1, 1).
        var squeezed = Vector3.Normalize(new Vector3(offset.X / 2, offset.Y, 0));
        Assert.Equal(squeezed.X, Vector3.Normalize(corner.move).X, 3);
    }

    [Fact]
    public void StarsThrownOnlyUpNeverStartDownwards()
    {
        var party = Party(new Vector2(100, 100));
        party.starTemplate!.onlyUp = true;
        party.Show(1);
        Assert.All(Stars(party), s => Assert.True(s.move.Y >= 0));
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(100f, 0f)]
    [InlineData(0f, 0f)]
    public void ARectangleWithoutWidthOrHeightStillThrowsEveryStarWithoutABrokenNumber(float w, float h)
    {
        // A side of zero invites a division by zero in the side ratio or in normalising an offset;
        // IsFinite catches both infinity and NaN.
        var party = Party(new Vector2(w, h));
        party.Show(1);
        Assert.All(Stars(party), s =>
        {
            Assert.True(float.IsFinite(s.pos.X) && float.IsFinite(s.pos.Y));
            Assert.True(float.IsFinite(s.move.X) && float.IsFinite(s.move.Y));
        });
    }

    [Fact]
    public void StarsFallAndShrinkAwayWithinThreeTimesTheirSpeedInSeconds()
    {
        var party = Party(new Vector2(100, 100));
        party.Show(1);
        var star = Stars(party)[3];
        var from = star.pos;
        float thrownUp = star.move.Y;
        float life = star.speed * 3;
        Steps(10);
        Assert.True(star.Transform.LocalScale.X < 1);
        // A sixth of a second under the interface's gravity of 400 takes about 67 off the upward speed.
        Assert.True(star.move.Y < thrownUp - 50, $"upward speed {thrownUp} became {star.move.Y}");
        Assert.NotEqual(from, star.pos);
        // The limit is the star's life at 60 steps a second plus three spare: a speed of 0.5 lives
        // 1.5 seconds, which gives 93.
        Assert.True(Pump(() => !star.SceneObject.ActiveSelf, (int)(life * 60) + 3));
        Assert.False(star.IsDestroyed);
    }

    [Fact]
    public void APartyShownAgainReusesItsStarsAndDrawsTheSameRandomNumbersAsANewOne()
    {
        var fresh = Party(new Vector2(100, 100));
        VXRandom.SetSeed(7);
        fresh.Show(1);
        var drawn = Stars(fresh).Select(s => (s.pos, s.speed, s.star!.LocalScale)).ToArray();
        var kept = Stars(fresh).ToHashSet();
        // Drawn after the burst, this number shows how far the random sequence has moved on. A
        // second burst that drew one number more or fewer would give another value here.
        float next = VXRandom.value;
        Assert.True(Pump(() => Stars(fresh).Length == 0, 400));

        VXRandom.SetSeed(7);
        fresh.Show(1);

        Assert.Equal(kept, Stars(fresh).ToHashSet());
        Assert.Equal(drawn, Stars(fresh).Select(s => (s.pos, s.speed, s.star!.LocalScale)).ToArray());
        Assert.Equal(next, VXRandom.value);
    }

    [Fact]
    public void APartyThatPlaysOnEnableBurstsEachTimeItBecomesActive()
    {
        // The flag is set after the prefab was enabled, so the party is still idle until it is
        // switched off and on again.
        var party = Party(new Vector2(100, 100));
        party.playOnEnable = true;
        Assert.False(party.IsFlying);
        for (int time = 0; time < 2; time++)
        {
            party.SceneObject.SetActive(false);
            party.SceneObject.SetActive(true);
            Assert.True(party.IsFlying, "woken " + (time + 1) + " times");
            Assert.True(Pump(() => !party.IsFlying, 400));
        }
    }

    [Fact]
    public void WithoutAGameCoreABurstShowsNothing()
    {
        GameManager.instance = null;
        var party = Party(new Vector2(100, 100));
        party.Show(2);
        Assert.Empty(Stars(party));
        // The scale is applied even though no star is made.
        Assert.Equal(2f, party.Transform.LocalScale.X);
    }
}
