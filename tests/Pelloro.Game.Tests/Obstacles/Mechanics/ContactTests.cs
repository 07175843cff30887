/*
 * Drops or slides single obstacles onto walls and boards, then reads what the contact did to the
 * body's constraints, its hit source and its roll source. Drop builds the piece without stepping,
 * so a test can still change position, gravity, tags or flags before the first contact happens.
 * Hit sounds are judged by PlayCount, clip and volume, roll sounds by the looping clip and its
 * volume. The sound setting lives in a static instance, which the test that uses it has to clear
 * again.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Obstacle contacts: wood breaking loose, pack pieces shaken out, hit sounds by surface and speed, roll sounds.</summary>
public sealed class ContactTests : MechanicsFixture
{
    /// <summary>
    /// Height is fixed at 1, so on a wall centred at 0 and 1 thick the box rests with its centre at
    /// 1.
    /// </summary>
    private ObstacleScript Drop(ObstacleType type, float speed, float length = 2)
    {
        var obj = Build(new Obstacle { type = type, pos = new Vector2(0, 2), length = length, _height = 1 }, 1);
        var body = obj.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, -speed, 0);
        return obj.GetComponent<ObstacleScript>()!;
    }

    /// <summary>
    /// Unsliced, unhinged wood holds even at speed 5, while a hinge lets it go at 0.5. A sliced
    /// piece needs a speed somewhere between 0.5 and 6, and this also holds for a metal board.
    /// Stone and metal boxes keep their constraints, hinged or sliced.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.WoodBox, false, false, 5f, false)]
    [InlineData(ObstacleType.WoodBox, true, false, 0.5f, true)]
    [InlineData(ObstacleType.WoodBox, false, true, 0.5f, false)]
    [InlineData(ObstacleType.WoodBox, false, true, 6f, true)]
    [InlineData(ObstacleType.MetalBoard, false, true, 6f, true)]
    [InlineData(ObstacleType.StoneBox, false, true, 6f, false)]
    [InlineData(ObstacleType.MetalBox, true, true, 6f, false)]
    public void WoodBreaksLooseAtItsFirstContactWhenHingedAndASlicedHalfOnlyAtAFasterOne(
        ObstacleType type, bool hinged, bool sliced, float speed, bool released)
    {
        Wall(0, 0, 20);
        var piece = Drop(type, speed);
        piece.hasBeenSliced = sliced;
        var body = piece.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        // Just above the wall, so that the contact comes at the speed given; a hinged piece already rests on it.
        piece.Transform.Position = new Vector3(0, hinged ? 1f : 1.1f, 4);
        if (hinged)
            piece.SceneObject.AddComponent<HingeJoint>().Axis = Vector3.UnitZ;
        var before = body.Constraints;
        // Without constraints at the start, the final check would report a release that never took
        // place.
        Assert.NotEqual(RigidbodyConstraints.None, before);
        Steps(30);
        Assert.Equal(released, body.Constraints == RigidbodyConstraints.None);
    }

    /// <summary>
    /// A volume of -1 marks a hit that must stay silent. Otherwise volume is speed / 50, capped at
    /// 1: speed 10 gives 0.2, and 60 would give 1.2 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f)]
    [InlineData(10f, 0.2f)]
    [InlineData(60f, 1f)]
    public void AHitOnAWallSoundsFromSpeedOneAtAFiftiethOfTheSpeedUpToFull(float speed, float volume)
    {
        Wall(0, 0, 20);
        var piece = Drop(ObstacleType.WoodBox, speed);
        piece.GetComponent<Rigidbody>()!.UseGravity = false;
        // The gap to the wall is 0.1. At the slowest speed, 0.5, the piece crosses it in 0.2 s or
        // 12 steps, so the 15 steps below include the contact in all three cases.
        piece.Transform.Position = new Vector3(0, 1.1f, 4);
        Steps(15);
        var source = piece.audioSource!;
        if (volume < 0)
        {
            Assert.Equal(0, source.PlayCount);
            return;
        }
        Assert.Equal(1, source.PlayCount);
        Assert.Contains(source.Clip, piece.wallClips);
        Assert.Equal(volume, source.Volume, 0.05f);
    }

    [Fact]
    public void AWoodSoundIsNotCutOffByASandSoundButReplacedByAnotherWoodClip()
    {
        var piece = Drop(ObstacleType.WoodBox, 0);
        piece.Transform.Position = new Vector3(0, 1.15f, 4);
        var source = piece.audioSource!;
        // Stages a wood sound as already playing: clip, clip set and a first play, which makes the
        // count 1. The soil hit must leave that count alone.
        source.Clip = piece.woodClips[0];
        piece.audioClips = piece.woodClips;
        source.Play();
        var soil = Wall(0, 0, 20);
        soil.Tag = "soil";
        piece.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -10, 0);
        Steps(20);
        Assert.Equal(1, source.PlayCount);

        var wood = Build(new Obstacle { type = ObstacleType.WoodBoard, pos = new Vector2(0, 6), length = 6 }, 2);
        // Kinematic, so the board stays at height 6 when the piece strikes it.
        wood.GetComponent<Rigidbody>()!.IsKinematic = true;
        // This play makes the count 2, so the third one has to come from the wood hit, and with a
        // clip other than the woodClips[0] set above.
        source.Play();
        piece.Transform.Position = new Vector3(0, 8, 4);
        piece.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -10, 0);
        Steps(20);
        Assert.Equal(3, source.PlayCount);
        Assert.Same(piece.woodClips[1], source.Clip);
    }

    [Fact]
    public void OnlySoilChoosesTheSandHitsAndSandGivesTheSandRollOnly()
    {
        var ground = Wall(0, 0, 30);
        ground.Tag = "sand";
        var piece = Drop(ObstacleType.StoneBall, 8);
        // Adds a sideways speed to the fall, so the ball keeps rolling after it lands and the loop
        // can be heard.
        piece.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, -8, 0);
        Steps(40);
        Assert.Equal(0, piece.audioSource!.PlayCount);
        Assert.Same(piece.sandLoop, piece.rollSource!.Clip);
        Assert.True(piece.rollSource.IsPlaying);
    }

    [Fact]
    public void ARollingBodySoundsItsSurfaceLoopByItsSpeedAndFadesWhenItLeaves()
    {
        Wall(0, 0, 30);
        var ball = Drop(ObstacleType.StoneBall, 0);
        var body = ball.GetComponent<Rigidbody>()!;
        Steps(20);
        body.Velocity = new Vector3(8, 0, 0);
        Steps(5);
        Assert.Same(ball.wallLoop, ball.rollSource!.Clip);
        // The expected volume is worked out from the speed at this moment, since contact may have
        // changed the 8 set above. A speed of 8 gives 0.4, and from 20 on the volume is full.
        Assert.Equal(Math.Clamp(body.Velocity.Length() * 0.05f, 0, 1), ball.rollSource.Volume, 2);
        body.Velocity = new Vector3(0, 20, 0);
        Steps(20);
        Assert.Equal(0f, ball.rollSource.Volume);
    }

    [Fact]
    public void TwoPackPiecesRubbingMakeNoRollSoundAndPiecesMakeNoHitSound()
    {
        Wall(0, 0, 30);
        var pack = Build(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(0, 1), length = 3, _height = 1.5f, childType = ObstacleType.StoneBall }, 3);
        Steps(60);
        var pieces = pack.GetComponentsInChildren<ObstacleScript>().Where(p => p.bigPackChild).ToArray();
        Assert.All(pieces, p => Assert.Equal(0, p.audioSource!.PlayCount));
        // The wall's top is at 0.5, and a piece on it may well make a roll sound. The silence is
        // therefore asked of pieces above 1.5, which lie on other pieces.
        Assert.All(pieces.Where(p => p.Transform.Position.Y > 1.5f), p => Assert.False(p.rollSource!.IsPlaying));
    }

    [Fact]
    public void WithSoundOffNothingSoundsAndAPartedContactStillFades()
    {
        var settings = new SceneObject("Settings").AddComponent<SettingsView>();
        settings.soundOn = false;
        SettingsView.instance = settings;
        try
        {
            Wall(0, 0, 20);
            var piece = Drop(ObstacleType.WoodBox, 20);
            Steps(30);
            Assert.Equal(0, piece.audioSource!.PlayCount);
            Assert.Empty(piece.contacts);
        }
        finally
        {
            // The instance is static and would otherwise keep sound off for tests that run later,
            // even after a failed assertion here.
            SettingsView.instance = null;
        }
    }
}
