/*
 * Fires level events by hand on a level with a ball, a coin and a bomb, and reads what each adds
 * to the recorded frames, the log or the player's data. The constructor opens the level anew for
 * each test; StartRecording then rebuilds it and hands back the manager's empty frame list, and On
 * finds or attaches the component to trigger. Because of that rebuild, a component has to be
 * fetched after StartRecording, not before.
 */
using System.Numerics;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Solutions;

/// <summary>Level events announced to the game core: their shared effects, and the frames they add to a recording.</summary>
public sealed class TriggerTests : IDisposable
{
    private const int LevelId = 8401;

    private readonly HeadlessGame _game = new();

    public TriggerTests()
    {
        var level = Levels.With(1, Levels.Frame().ToArray());
        level.ballItems.Add(Levels.Ball(0, 9, 0, -12));
        // The frame's pieces come first among the obstacles, so the tests expect the coin at index
        // 2 and the bomb at 3. Adding or reordering obstacles here shifts those numbers.
        level.obstacles.Add(new Obstacle { type = ObstacleType.Coin, pos = new Vector2(-10, 10), coinType = CoinType.c10 });
        level.obstacles.Add(Levels.Make(ObstacleType.Bomb, 10, 10));
        _game.AddLevel(LevelId, level);
        Assert.True(_game.Open(LevelId));
    }

    public void Dispose() => _game.Dispose();

    private GameManager Manager => _game.Manager;

    [Fact]
    public void ACoinIsCountedOnceAndRecordedOnlyWhileRecording()
    {
        var coin = On<CoinScript>(ObstacleType.Coin);
        // A list is set although no recording is on, so that a frame added by mistake would show
        // in it.
        Manager.playbackFrames = [];

        Assert.True(Manager.TriggerCoin(coin));
        Assert.True(Manager.TriggerCoin(coin));
        Assert.Equal([2], Manager.playerData.collectedCoins);
        Assert.Empty(Manager.playbackFrames);

        var frames = StartRecording();
        Assert.True(Manager.TriggerCoin(On<CoinScript>(ObstacleType.Coin)));
        var entry = Assert.Single(Assert.Single(frames).pList);
        Assert.Equal((PlaybackItem.obstacle, 2, PlaybackAction.Pickup), (entry.item, entry.i, entry.action));
    }

    [Fact]
    public void ABombBlastWhileRecordingAddsOneFrameOfOneEntryHoweverMuchItPushes()
    {
        var frames = StartRecording();
        var bomb = On<BombScript>(ObstacleType.Bomb);

        Assert.True(Manager.TriggerBombExplosion(bomb));

        var entry = Assert.Single(Assert.Single(frames).pList);
        Assert.Equal((PlaybackItem.obstacle, 3, PlaybackAction.Explode), (entry.item, entry.i, entry.action));
        // Entries hold positions as Hundredths stores them, so the expected x goes through the
        // same conversion.
        Assert.Equal(Hundredths.Store(bomb.Transform.Position.X), entry.x);
        Assert.Contains(Log.Lines, line => line.Text == "trigger bomb explosion");
    }

    [Fact]
    public void ABurningBasketThatGoesOutRecordsItselfByItsIndex()
    {
        var frames = StartRecording();
        var basket = Manager.basketList[0];
        var fire = basket.SceneObject.AddComponent<FlamableScript>();
        fire.fireState = FireState.burning;

        fire.FireOff();

        var entry = Assert.Single(Assert.Single(frames).pList);
        Assert.Equal((PlaybackItem.basket, basket.index, PlaybackAction.FireOff), (entry.item, entry.i, entry.action));
    }

    [Fact]
    public void ABallBlastAndAFireOnSomethingUnnamedRecordNothing()
    {
        var frames = StartRecording();
        // Made outside the level, this object is in none of its lists: the fire triggers still
        // return true, but have no item to name in a frame and log that instead.
        var stray = new SceneObject("Stray").AddComponent<FlamableScript>();

        Assert.True(Manager.TriggerBallExplosion(Manager.ballList[0]));
        Assert.True(Manager.TriggerFireOn(stray));
        Assert.True(Manager.TriggerFireDone(stray));

        Assert.Empty(frames);
        Assert.Contains(Log.Lines, line => line.Text.Contains("names no ball, basket or obstacle"));
    }

    // A recording (which rebuilds the level) whose frames start empty; no physics step runs in the test, so only
    // the events add frames.
    private List<SolutionPlaybackFrame> StartRecording()
    {
        Manager.BeginRecordSolution();
        // Replaced only after the recording has begun, which drops any frames from the start;
        // callers hold the same list the manager adds to.
        Manager.playbackFrames = [];
        return Manager.playbackFrames;
    }

    private T On<T>(ObstacleType type) where T : Component, new()
    {
        var obj = Manager.levelObjects!.First(o => o.GetComponent<ObstacleScript>()?.obstacle.type == type);
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }
}
