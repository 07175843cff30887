/*
 * Drops, rolls or grazes a ball against a tagged floor in a headless host and checks what the
 * contact does to sound, squish, vibration, basket flashes and speed. The floor is built first,
 * then Drop or Lift moves the ball and runs two frames, so that the physics reports the contact
 * before anything is asserted. Settings must be switched off before the hit they silence. The tag
 * to material theory at the end needs no scene.
 */
using System.Numerics;
using Pelloro.Engine;
using Pelloro.Engine.Haptics;
using Pelloro.Engine.Physics;

namespace Pelloro.Game.Tests.Character;

public class BallContactTests : CharacterFixture
{
    /// <summary>
    /// The rows bracket two speed limits on wood: 0.9 does not register but 3 does, and 5.5 does
    /// not squish but 20 does. Soil and untagged floors draw from the sand clips and stone from the
    /// wall clips; an empty set means no clip may be chosen.
    /// </summary>
    [Theory]
    [InlineData("wood", 0.9f, false, false, "")]
    [InlineData("wood", 3f, true, false, "wood")]
    [InlineData("sand", 3f, true, false, "sand")]
    [InlineData("soil", 3f, true, false, "sand")]
    [InlineData("wall", 3f, true, false, "wall")]
    [InlineData("stone", 3f, true, false, "wall")]
    [InlineData("ball", 3f, true, false, "ball")]
    [InlineData("Untagged", 3f, true, false, "sand")]
    [InlineData("wood", 5.5f, true, false, "wood")]
    [InlineData("wood", 20f, true, true, "wood")]
    public void AHitRegistersSoundsAndSquishesByItsSpeedAndTheSurfaceTag(string tag, float speed, bool registered, bool squished, string set)
    {
        var floor = Floor(tag);
        var ball = Ball();
        Drop(ball, speed);

        Assert.Equal(registered, ball.contacts.Contains(floor.GetComponent<BoxCollider>()!));
        // Holds for the 0.9 row as well, so the angle follows even a touch that is too slow to
        // register.
        Assert.Equal(-90f, VXMath.FixAngle(ball.ballAngle.Z), 1);
        var hit = ball.audioSource!;
        if (set.Length == 0)
            Assert.Null(hit.Clip);
        else
        {
            // The fixture names its clips "sand 1", "wood 2" and so on, so the prefix tells the
            // set. Volume follows speed: 3 gives 0.03, 20 gives 0.2.
            Assert.StartsWith(set + " ", hit.Clip!.Name);
            Assert.Equal(speed * 0.01f, hit.Volume, 2);
        }
        Assert.Equal(squished, ball.scaleObject!.LocalScale != Vector3.One);
    }

    [Fact]
    public void ASquishNarrowsTheBallTowardsTheContactAndBouncesBackWithinASecond()
    {
        Floor("wood");
        var ball = Ball();
        Drop(ball, 30);
        var squeezed = ball.scaleObject!.LocalScale;
        Assert.True(squeezed.X < 1 && squeezed.Y > 1, $"squish {squeezed}");
        Assert.Same(ball.face!.bounceEye, ball.face.leftEye!.Sprite);
        RunSeconds(1.1f);
        Assert.Equal(Vector3.One, ball.scaleObject.LocalScale);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.35f, true)]
    public void HardImpactsSquishAtMostEveryThirdOfASecond(float apart, bool second)
    {
        Floor("wood");
        var ball = Ball();
        Drop(ball, 20);
        float first = ball.lastSquish;
        Lift(ball);
        // Lift and Drop run two frames each, so those four frames come off the wait: for 0.2 about
        // 8 remain, which puts some 12 frames between the hits.
        RunSeconds(apart - 4 / 60f);
        Drop(ball, 20);
        Assert.Equal(second, ball.lastSquish > first);
    }

    [Fact]
    public void AHitOfAnotherSetWhileAClipPlaysIsSilentAndAHitOfTheSameSetPlaysAnotherClip()
    {
        var wood = Floor("wood");
        var ball = Ball();
        var hit = ball.audioSource!;
        ball.audioClips = ball.sandClips;
        hit.Clip = ball.sandClips[0];
        hit.Play();
        Drop(ball, 3);
        Assert.Same(ball.sandClips[0], hit.Clip);
        // The suppressed hit is not recorded as a contact either, so more than the sound is
        // skipped.
        Assert.DoesNotContain(wood.GetComponent<BoxCollider>()!, ball.contacts);

        // Both floors would fill the same space, so the wood has to go before the sand is built.
        SceneObject.DestroyNow(wood);
        Lift(ball);
        Floor("sand");
        hit.Clip = ball.sandClips[0];
        hit.Play();
        Drop(ball, 3);
        Assert.Same(ball.sandClips[1], hit.Clip);
    }

    /// <summary>
    /// The wall row relies on the fixture's mass of 1, which keeps the impulse in step with the
    /// speed. The basket rows place the limit between 10 and 14.
    /// </summary>
    [Theory]
    [InlineData(false, 25f, true)]
    [InlineData(true, 10f, false)]
    [InlineData(true, 14f, true)]
    public void HardHitsVibrateByImpulseOnWallsAndByRelativeSpeedOnBaskets(bool basket, float speed, bool vibrates)
    {
        var floor = Floor("wall", basket ? Layers.Basket : Layers.Obstacle);
        if (basket)
            floor.AddComponent<BasketPart>().basket = floor.AddComponent<BasketScript>();
        var ball = Ball();
        Haptics.Clear();
        Drop(ball, speed);
        Assert.Equal(vibrates, Haptics.Requests.Contains(HapticImpact.Medium));
    }

    [Fact]
    public void NoVibrationWhenTheSettingIsOff()
    {
        Settings.vibrateOn = false;
        Floor("wall");
        var ball = Ball();
        Haptics.Clear();
        Drop(ball, 25);
        Assert.Empty(Haptics.Requests);
    }

    [Theory]
    [InlineData(BallColor.Green, 1)]
    [InlineData(BallColor.Blue, 0)]
    public void TouchingABasketFlashesItOnlyForItsOwnColour(BallColor basketColor, int flashes)
    {
        var floor = Floor("wall", Layers.Basket);
        var basket = floor.AddComponent<FlashCounter>();
        basket.ballItem = new BallItem { ballColor = basketColor };
        floor.AddComponent<BasketPart>().basket = basket;
        var ball = Ball(color: BallColor.Green);
        Drop(ball, 3);
        Assert.Equal(flashes, basket.flashes);
    }

    [Fact]
    public void RollingPlaysTheSurfaceLoopByTheBallsSpeedAndFadesWhenTheLastContactEnds()
    {
        Floor("wood");
        var ball = Ball();
        ball.rigidBody!.UseGravity = true;
        Drop(ball, 2);
        // Speed 6 gives a volume near 0.3. The separate check against 0.2 is there because the
        // comparison rounds to one decimal.
        ball.rigidBody.Velocity = new Vector3(6, 0, 0);
        Host.RunFrames(10);
        var roll = ball.rollSource!;
        Assert.Same(ball.woodLoop, roll.Clip);
        Assert.True(roll.IsPlaying);
        Assert.Equal(Math.Clamp(ball.rigidBody.Velocity.Length() * 0.05f, 0, 1), roll.Volume, 1);
        Assert.True(roll.Volume > 0.2f);

        Lift(ball);
        RunSeconds(0.3f);
        Assert.Equal(0, roll.Volume);
        Assert.True(roll.IsPlaying, "the loop goes on silently");
    }

    [Fact]
    public void SoundOffPlaysNothing()
    {
        Settings.soundOn = false;
        Floor("wood");
        var ball = Ball();
        Drop(ball, 5);
        Assert.Null(ball.audioSource!.Clip);
        Assert.False(ball.rollSource!.IsPlaying);
    }

    /// <summary>
    /// A graze on a wall gives the baseline for the same graze on an arc, and k is the cosine
    /// between the directions before and after. If (6, -1) leaves along the floor, k is 6 / 6.08,
    /// about 0.99, and nearly all the lost speed comes back. For (1, -6) k stays under 0.7 and
    /// nothing does. Both cases lose a further 0.05.
    /// </summary>
    [Theory]
    [InlineData(6f, -1f, true)]
    [InlineData(1f, -6f, false)]
    public void AnArcHitGivesBackWhatTheImpactTookWhileTheDirectionHolds(float vx, float vy, bool directionHolds)
    {
        var start = new Vector3(vx, vy, 0);
        (float Speed, Vector3 Direction) Graze(string tag)
        {
            var floor = Floor(tag);
            var ball = Ball();
            ball.rigidBody!.Position = new Vector3(0, 0.501f, 4);
            ball.rigidBody.Velocity = start;
            Host.RunFrames(2);
            var after = ball.rigidBody.Velocity;
            SceneObject.DestroyNow(ball.SceneObject);
            SceneObject.DestroyNow(floor);
            return (after.Length(), Vector3.Normalize(after));
        }

        var (plain, direction) = Graze("wall");
        float k = Vector3.Dot(Vector3.Normalize(start), direction);
        Assert.Equal(directionHolds, k >= 0.7f);
        float expected = directionHolds ? plain + k * (start.Length() - plain) - 0.05f : plain - 0.05f;
        Assert.Equal(expected, Graze("arc").Speed, 0.02f);
    }

    /// <summary>
    /// This mapping is separate from the clip sets: soil has its own material although it sounds
    /// like sand, and an empty tag gives other.
    /// </summary>
    [Theory]
    [InlineData("sand", MaterialType.other)]
    [InlineData("foot", MaterialType.other)]
    [InlineData("soil", MaterialType.soil)]
    [InlineData("rock", MaterialType.stone)]
    [InlineData("wall", MaterialType.stone)]
    [InlineData("stone", MaterialType.stone)]
    [InlineData("wood", MaterialType.wood)]
    [InlineData("metal", MaterialType.metal)]
    [InlineData("miner", MaterialType.miner)]
    [InlineData("", MaterialType.other)]
    public void FloorMaterialsFollowTheTag(string tag, MaterialType expected) => Assert.Equal(expected, new FloorMaterial(tag).materialType);

    private sealed class FlashCounter : BasketScript
    {
        public int flashes;

        public override void HiliteBasket() => flashes++;
    }
}
