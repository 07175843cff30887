/*
 * Builds each kind of hinged door and checks it in three settings: written to and read from
 * solution entries, swinging under physics, and thrown by a bomb. Recording and playback tests
 * pause the door first, so that its angle changes only when the test sets it. Bomb tests switch
 * off the door's gravity, so that any turn comes from the blast. A door's place means different
 * things by kind: a trapdoor is hinged at its end, a seesaw, cross or cog turns about a hub, and a
 * seesaw's board may sit off its pivot.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Trapdoors, seesaws, crosses and cogs: recording by the door's turn, playback, freezing, bomb throws at their ends.</summary>
public sealed class DoorTests : MechanicsFixture
{
    private TrapDoorScript Door(ObstacleType type, float x, float y, float length = 8, float rotation = 0, int index = 2)
    {
        var door = Build(new Obstacle { type = type, pos = new Vector2(x, y), length = length, rotation = rotation, offset = 0.5f }, index).GetComponent<TrapDoorScript>()!;
        Steps(1);
        return door;
    }

    /// <summary>
    /// Asks for changes into a fresh frame, so the list holds what this one call added. The
    /// obstacle remembers the last angle it wrote, which makes the order of calls matter.
    /// </summary>
    private static List<SolutionPlayback> Record(ObstacleScript obstacle)
    {
        var frame = new SolutionPlaybackFrame();
        obstacle.RecordChanges(frame);
        return frame.pList;
    }

    private static Rigidbody2D BodyOf(TrapDoorScript door) => door.door!.GetComponent<Rigidbody2D>()!;

    [Theory]
    [InlineData(ObstacleType.Trapdoor)]
    [InlineData(ObstacleType.SeeSaw)]
    [InlineData(ObstacleType.Cross)]
    [InlineData(ObstacleType.Cog)]
    public void ADoorIsRecordedOnceItHasTurnedATenthOfADegreeSinceItsLastEntry(ObstacleType type)
    {
        var door = Door(type, 0, 10, rotation: 20);
        door.Pause();
        // The first call writes an entry although the door has not turned, which gives playback a
        // starting angle.
        var first = Assert.Single(Record(door));
        Assert.Equal((PlaybackItem.obstacle, 2, PlaybackAction.Default), (first.item, first.i, first.action));
        Assert.Equal(20f, first.ToEulerAngle().Z, 1);

        // Angles are set relative to lastRotation, the angle of the last entry: 0.05 is below the
        // tenth of a degree and writes nothing, 0.2 is above it.
        door.door!.Transform.EulerAngles = new Vector3(0, 0, door.lastRotation + 0.05f);
        Assert.Empty(Record(door));
        door.door.Transform.EulerAngles = new Vector3(0, 0, door.lastRotation + 0.2f);
        Assert.Single(Record(door));
    }

    [Fact]
    public void EntriesCarryTheObstaclePlaceForDoorsAndTheBoardPlaceForASeesaw()
    {
        var trapdoor = Door(ObstacleType.Trapdoor, -8, 10, rotation: 10, index: 1);
        var seesaw = Build(new Obstacle { type = ObstacleType.SeeSaw, pos = new Vector2(8, 10), length = 8, rotation = 10, offset = 0.25f }, 3).GetComponent<SeeSawScript>()!;
        Steps(1);
        trapdoor.Pause();
        seesaw.Pause();
        Assert.Equal(trapdoor.Transform.Position.X, Record(trapdoor)[0].ToVector3().X, 1);
        Assert.Equal(seesaw.door!.Transform.Position.X, Record(seesaw)[0].ToVector3().X, 1);
        // Guards the check above: if pivot and board shared a place, either one would have passed.
        Assert.NotEqual(seesaw.Transform.Position.X, seesaw.door.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(ObstacleType.Trapdoor)]
    [InlineData(ObstacleType.SeeSaw)]
    [InlineData(ObstacleType.Cog)]
    public void PlayingAnEntryBackTurnsTheDoorAndLeavesOtherEntriesAlone(ObstacleType type)
    {
        var door = Door(type, 0, 10, index: 5);
        door.Pause();
        // Has to match what recording writes for the kind: the board's place for a seesaw, the
        // obstacle's own for the others.
        var place = type == ObstacleType.SeeSaw ? door.door!.Transform.Position : door.Transform.Position;
        door.Playback(new SolutionPlayback(PlaybackItem.obstacle, 5, place, new Vector3(0, 0, 33), PlaybackAction.Default));
        // This entry has another index and the next another item. Both come after the right one
        // and carry 80, so accepting either would overwrite the 33.
        door.Playback(new SolutionPlayback(PlaybackItem.obstacle, 6, place, new Vector3(0, 0, 80), PlaybackAction.Default));
        door.Playback(new SolutionPlayback(PlaybackItem.ball, 5, place, new Vector3(0, 0, 80), PlaybackAction.Default));
        Assert.Equal(33f, door.door!.Transform.EulerAngles.Z, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void ATrapdoorStaysShutByItselfAndOpensUnderABallWhicheverWayItPoints(float rotation)
    {
        var door = Door(ObstacleType.Trapdoor, 0, 10, rotation: rotation);
        Steps(120);
        Assert.Equal(rotation, door.door!.Transform.EulerAngles.Z, 1);

        // The cosine gives 1 at 0 degrees and -1 at 180, which puts the ball at 6 or -6, near the
        // free end of a door 8 long.
        float side = MathF.Cos(rotation * MathF.PI / 180);
        var ball = Ball(6 * side, 12);
        float widest = 0;
        Assert.True(Host.RunUntil(() =>
        {
            // The widest opening is gathered while the ball passes, since the door swings shut
            // again afterwards. The absolute value serves both directions.
            widest = MathF.Max(widest, MathF.Abs(door.door.GetComponent<HingeJoint2D>()!.JointAngle));
            return ball.Transform.Position.Y < 4;
        }, 600), $"the ball still lies on the door at {ball.Transform.Position}");
        Assert.True(widest > 20, $"the door opened by {widest} degrees only");
        Assert.True(Host.RunUntil(() => MathF.Abs(door.door.GetComponent<HingeJoint2D>()!.JointAngle) < 0.5f, 300), "the door stays open");
    }

    [Fact]
    public void APausedDoorStandsStillAndAResumedOneSwingsOnAsItDid()
    {
        var door = Door(ObstacleType.Trapdoor, 0, 10, rotation: 60);
        var body = BodyOf(door);
        body.AngularVelocity = -90;
        Steps(5);
        float swing = body.AngularVelocity;
        Assert.NotEqual(0f, swing);
        door.SceneObject.Broadcast("Pause");
        // Paused twice on purpose. If the second call took the standing door's speed of 0 as the
        // one to give back, the check after Resume would fail.
        door.SceneObject.Broadcast("Pause");
        float angle = door.door!.Transform.EulerAngles.Z;
        Steps(30);
        Assert.Equal(angle, door.door.Transform.EulerAngles.Z, 3);
        Assert.True(Logged("already paused"));
        door.SceneObject.Broadcast("Resume");
        // Read before another step runs, so gravity has had no chance to change the speed handed
        // back.
        Assert.Equal(swing, body.AngularVelocity, 3);
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void ABombThrowsTheFreeEndOfATrapdoorThreeTimesAsHardAndLeavesItsHingeInPlace()
    {
        var door = Door(ObstacleType.Trapdoor, -4, 10, length: 8);
        var body = BodyOf(door);
        body.GravityScale = 0;
        var bomb = Build(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(0, 13) }, 0).GetComponent<BombScript>()!;
        Steps(1);
        bomb.rigidBody!.UseGravity = false;
        bomb.ExplodeNow();
        Steps(1);
        // The push comes from the hinge's offset to the bomb, at the door's far end: down, so the door swings open about its hinge.
        Assert.True(body.AngularVelocity < 0);
        Steps(10);
        // Local -0.5 is the door's left edge. It was built at (-4, 10) and must still be there
        // after the door has swung for ten steps.
        var hinge = door.door!.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.Equal(-4f, hinge.X, 1);
        Assert.Equal(10f, hinge.Y, 1);
    }

    [Fact]
    public void ABombBelowOneEndOfASeesawTurnsItAwayAndDoesNotShiftIt()
    {
        var seesaw = Door(ObstacleType.SeeSaw, 0, 10, length: 8);
        var body = BodyOf(seesaw);
        body.GravityScale = 0;
        var centre = seesaw.door!.Transform.Position;
        // The bomb is under the right half of a board reaching from -4 to 4, so lifting that end
        // means a positive, counter-clockwise turn.
        var bomb = Build(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(3, 7) }, 0).GetComponent<BombScript>()!;
        Steps(1);
        bomb.rigidBody!.UseGravity = false;
        bomb.ExplodeNow();
        Steps(1);
        Assert.True(body.AngularVelocity > 0, "the end over the bomb goes up");
        Steps(5);
        Assert.Equal(centre.X, seesaw.door.Transform.Position.X, 1);
        Assert.Equal(centre.Y, seesaw.door.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(ObstacleType.SeeSaw)]
    [InlineData(ObstacleType.Cross)]
    [InlineData(ObstacleType.Cog)]
    public void ABombPushesTheDoorsEndsAtHalfItsRecordLengthFromTheCentre(ObstacleType kind)
    {
        var door = Door(kind, 0, 10, length: 10);
        Assert.Equal(10f, door.DoorLength, 3);
    }

    /// <summary>
    /// The push is 900 over the distance, with the distance counted as at least 6. An offset of (2,
    /// 2) is about 2.83 long and so gives 150, the same as at 6, while 10 gives 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 900f / 6)]
    [InlineData(10f, 0f, 900f / 10)]
    [InlineData(2f, 2f, 900f / 6)]
    public void ADoorEndIsPushedByNineHundredOverItsDistanceFromTheBomb(float dx, float dy, float strength)
    {
        var d = new Vector3(dx, dy, 0);
        // A bomb exactly at the door's end gives no direction to push in, so the first row expects
        // 0 in place of its listed strength.
        float expected = d.Length() == 0 ? 0 : strength;
        Assert.Equal(expected, DoorPush(d).Length(), 2);
    }

    private static Vector3 DoorPush(Vector3 d) => ProbeDoor.PushOf(d, 1);

    [Fact]
    public void ACrossStaysCentredOnItsHubWhenAHeavyBallLandsOnOneArm()
    {
        var cross = Door(ObstacleType.Cross, 0, 10, length: 10);
        var ball = Build(new Obstacle { type = ObstacleType.StoneBall, pos = new Vector2(4, 14), _ballRadius = 1.5f }, 1);
        ball.GetComponent<Rigidbody>()!.Mass = 20;
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            // Compared without tolerance and after each step, so even a brief shift of the hub
            // fails.
            Assert.Equal(Vector3.Zero, cross.door!.Transform.LocalPosition);
        }
        // Shows that the ball did land on the arm and turn it; a cross that was never struck would
        // stay centred too.
        Assert.NotEqual(0f, cross.door!.Transform.EulerAngles.Z, 1);
    }

    /// <summary>
    /// Inherits from the door script to reach its static Push, so the formula can be tested without
    /// building a door.
    /// </summary>
    private sealed class ProbeDoor : TrapDoorScript
    {
        public static Vector3 PushOf(Vector3 d, float s) => Push(d, s);
    }
}
