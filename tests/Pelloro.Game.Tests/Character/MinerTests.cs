/*
 * Checks the miner ball: its walking, falling and dying states, its turning, and the step and
 * voice sounds that go with them. Miner supplies a ball with gravity on and its components
 * started, and Ground supplies a floor the miner can land on. Most state changes come from real
 * contacts, so frames must run between moving the body and reading the state.
 */
using System.Numerics;
using Pelloro.Engine;
using Pelloro.Engine.Audio;
using Pelloro.Engine.Physics;

namespace Pelloro.Game.Tests.Character;

public class MinerTests : CharacterFixture
{
    private (BallScript Ball, MinerBallScript Miner) Miner()
    {
        var ball = Ball(Skin.MinerBall);
        ball.rigidBody!.UseGravity = true;
        Host.Step();
        return (ball, ball.GetComponent<MinerBallScript>()!);
    }

    /// <summary>
    /// A plain Floor has no ObstacleScript, and without one the miner does not count the surface as
    /// a landing.
    /// </summary>
    private static SceneObject Ground(string tag)
    {
        var floor = Floor(tag);
        floor.AddComponent<ObstacleScript>();
        return floor;
    }

    [Fact]
    public void LeavingTheLastObstacleJumpsOnceWithACryAndALeftStep()
    {
        Ground("soil");
        var (ball, miner) = Miner();
        Drop(ball, 2);
        Host.RunFrames(10);
        Assert.Single(miner.colliders);
        var sounds = miner.minerSounds!;
        ball.rigidBody!.Velocity = new Vector3(-3, 0, 0);
        var before = ball.rigidBody.Velocity;
        // Moving the body away ends the contact, and that sets off the jump.
        ball.rigidBody.Position = new Vector3(0, 3, 4);
        Host.RunFrames(2);
        Assert.Equal(MinerState.falling, miner.state);
        Assert.Empty(miner.colliders);
        var jump = ball.rigidBody.Velocity - before;
        Assert.Equal(-1, jump.X, 0.05f);
        // The wide tolerance leaves room for gravity, which already acts during these two frames.
        Assert.Equal(4, jump.Y, 0.5f);
        Assert.Contains(sounds.voiceSource!.Clip, sounds.jumpClips);
        Assert.True(miner.IsScheduled("StartFalling"));
        // Waits at most four seconds for the miner to drop back onto the ground, so a miner that
        // never lands fails the assertion instead of hanging the test.
        for (int frame = 0; frame < 240 && miner.state != MinerState.walking; frame++)
            Host.Step();
        Assert.Equal(MinerState.walking, miner.state);
        Assert.False(miner.IsScheduled("StartFalling"), "landing cancels the pending fall");
    }

    [Fact]
    public void SoilWithoutAnObstacleIsNoLanding()
    {
        Floor("soil");
        var (ball, miner) = Miner();
        miner.state = MinerState.falling;
        Drop(ball, 2);
        Host.RunFrames(5);
        Assert.Equal(MinerState.falling, miner.state);
        Assert.Empty(miner.colliders);
    }

    /// <summary>
    /// The turn is -36 degrees per unit of speed, limited to 90 either way: 1.25 gives -45, 2.5
    /// reaches -90, and -5 stops at 90 instead of 180.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -90f)]
    [InlineData(1.25f, -45f)]
    [InlineData(-5f, 90f)]
    public void TheMinerTurnsTowardsItsWalkFullyFromTwoAndAHalf(float speed, float turn)
    {
        var (ball, miner) = Miner();
        ball.rigidBody!.UseGravity = false;
        miner.rotateZ!.EulerAngles = Vector3.Zero;
        ball.rigidBody.Velocity = new Vector3(speed, 0, 0);
        Host.Step();
        Assert.Equal(turn, miner.newTurn, 1f);
        Assert.Equal(MathF.Abs(miner.speedX * 0.5f), miner.animator!.GetFloat("Speed"), 4);
    }

    /// <summary>
    /// The tag miner takes its steps from the sand clips, while sand itself plays nothing.
    /// </summary>
    [Theory]
    [InlineData("sand", false)]
    [InlineData("miner", true)]
    [InlineData("soil", true)]
    [InlineData("wood", true)]
    public void StepsFollowTheSurfaceAndSandIsSilent(string tag, bool sounds)
    {
        var (_, miner) = Miner();
        var feet = miner.minerSounds!;
        feet.SetMaterial(tag);
        feet.StepLeft();
        Assert.Equal(sounds, feet.leftSource!.Clip is not null);
        if (tag == "miner")
            Assert.Contains(feet.leftSource.Clip, feet.sandStepClips);
    }

    [Fact]
    public void TheVoiceWaitsForTheLastLineUnlessForced()
    {
        var (_, miner) = Miner();
        var voice = miner.minerSounds!;
        voice.Win();
        var first = voice.voiceSource!.Clip;
        // Push comes while the winning line is still playing and must not replace it; Hurt cuts in
        // regardless.
        voice.Push();
        Assert.Same(first, voice.voiceSource.Clip);
        voice.Hurt();
        Assert.Contains(voice.voiceSource.Clip, voice.hurtClips);
    }

    [Fact]
    public void ACrashingMinerDiesAtTheNextObstacleWithAHurtCry()
    {
        Ground("stone");
        var (ball, miner) = Miner();
        // The crash has to begin before the drop, since it is the next contact with an obstacle
        // that kills.
        miner.StartCrashing();
        Drop(ball, 3);
        Assert.Equal(MinerState.dead, miner.state);
        Assert.True(miner.animator!.GetBool("isDead"));
        Assert.Contains(miner.minerSounds!.voiceSource!.Clip, miner.minerSounds.hurtClips);
    }
}
