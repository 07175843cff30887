using System.Numerics;

namespace Pelloro;

// Level objects announce their events here; the game core adds the shared effects and records them for hints.
public partial class GameManager
{
    public bool TriggerCoin(CoinScript coin)
    {
        Log.Info("trigger coin");
        // A coin counts by its level index; one that is no level object has none and is not counted as coin 0.
        if (coin.GetComponent<ObstacleScript>() is not { } script)
        {
            Log.Warning("coin \"" + coin.SceneObject.Name + "\" is no level object; not counted");
            return true;
        }
        playerData.CollectCoin(script.index, script.obstacle.coinValue);
        if (isRecordingSolution)
            RecordEvent(PlaybackItem.obstacle, script.index, coin.Transform, PlaybackAction.Pickup);
        return true;
    }

    public bool TriggerBallExplosion(BallScript ball)
    {
        Log.Info("trigger bomb explosion");
        ShowBlast(ball.Transform.Position, ball.scale);
        return true;
    }

    public bool TriggerBombExplosion(BombScript bomb)
    {
        Log.Info("trigger bomb explosion");
        obstaclesParent?.Broadcast("BombDidExplode", bomb);
        ballsParent?.Broadcast("BombDidExplode", bomb, requireReceiver: true);
        basketsParent?.Broadcast("BombDidExplode", bomb, requireReceiver: true);
        ShowBlast(bomb.Transform.Position, bomb.scale);
        if (isRecordingSolution && bomb.GetComponent<ObstacleScript>() is { } script)
            RecordEvent(PlaybackItem.obstacle, script.index, bomb.Transform, PlaybackAction.Explode);
        return true;
    }

    public bool TriggerBumper(BumperScript bumper)
    {
        if (isRecordingSolution && bumper.GetComponent<ObstacleScript>() is { } script)
            RecordEvent(PlaybackItem.obstacle, script.index, bumper.Transform, PlaybackAction.Bump);
        return true;
    }

    public bool TriggerFireOn(FlamableScript flamable)
    {
        TriggerFire(flamable, PlaybackAction.FireOn);
        return true;
    }

    public bool TriggerFireOff(FlamableScript flamable)
    {
        TriggerFire(flamable, PlaybackAction.FireOff);
        return true;
    }

    public bool TriggerFireDone(FlamableScript flamable)
    {
        TriggerFire(flamable, PlaybackAction.FireDone);
        return true;
    }

    /// <summary>
    /// Records a fire change of the obstacle, ball or basket that burns. Something that is none of them cannot
    /// be named by a replay, so it records nothing (it would otherwise set fire to ball 0 in every hint).
    /// </summary>
    public void TriggerFire(FlamableScript flamable, PlaybackAction action)
    {
        if (!isRecordingSolution)
            return;
        if (flamable.GetComponent<ObstacleScript>() is { } obstacle)
            RecordEvent(PlaybackItem.obstacle, obstacle.index, flamable.Transform, action);
        else if (flamable.GetComponent<BallScript>() is { } ball)
            RecordEvent(PlaybackItem.ball, ball.index, flamable.Transform, action);
        else if (flamable.GetComponent<BasketScript>() is { } basket)
            RecordEvent(PlaybackItem.basket, basket.index, flamable.Transform, action);
        else
            Log.Warning("fire change " + action + " of \"" + flamable.SceneObject.Name + "\" names no ball, basket or obstacle; not recorded");
    }

    // An event sits in the recording as a frame of its own, between the steps around it.
    private void RecordEvent(PlaybackItem item, int index, Transform transform, PlaybackAction action) =>
        AddRecordedFrame(new SolutionPlayback(item, index, transform.Position, transform.EulerAngles, action));

    // The flash and the star burst of a blast. The burst belongs to the level: its stars go when the level is
    // cleaned up. Flashes and bursts that are over are shown again at the next blast, in whichever level, rather
    // than made anew, so that many blasts in one step cost no new objects once the game has seen as many.
    private void ShowBlast(Vector3 position, float size)
    {
        if (IdleFlash(position) is { } flash)
        {
            flash.SceneObject.SetActive(true);
            flash.ShowAt(position, size);
        }
        if (IdleBurst(position) is { } party)
            party.ShowForLevel(size);
    }

    private readonly List<Explosion> _flashes = [];
    private readonly List<StarParty> _bursts = [];

    /// <summary>Every blast flash the game has made so far, showing or kept for the next blast.</summary>
    internal IReadOnlyList<Explosion> BlastFlashes => _flashes;

    /// <summary>Every blast star burst the game has made so far, flying or kept for the next blast.</summary>
    internal IReadOnlyList<StarParty> BlastBursts => _bursts;

    private Explosion? IdleFlash(Vector3 position)
    {
        _flashes.RemoveAll(flash => !flash);
        foreach (var kept in _flashes)
            if (!kept.IsShowing)
                return kept;
        if (PrefabManager.instance?.getPrefab("Explosion") is not { } template)
            return null;
        var flash = SceneObject.Instantiate(template, position, Quaternion.Identity).GetComponent<Explosion>();
        if (flash)
            _flashes.Add(flash!);
        return flash;
    }

    // A burst comes to life at the blast, new or kept: it moves over that point of the board as it becomes active.
    private StarParty? IdleBurst(Vector3 position)
    {
        _bursts.RemoveAll(party => !party);
        foreach (var kept in _bursts)
        {
            if (kept.IsFlying)
                continue;
            kept.SceneObject.SetActive(false);
            kept.Transform.Position = position;
            kept.SceneObject.SetActive(true);
            return kept;
        }
        if (PrefabManager.instance?.getPrefab("BombParty") is not { } template)
            return null;
        var party = SceneObject.Instantiate(template, position, Quaternion.Identity).GetComponent<StarParty>();
        if (party)
            _bursts.Add(party!);
        return party;
    }
}
