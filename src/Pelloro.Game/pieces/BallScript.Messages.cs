using System.Numerics;

namespace Pelloro;

public partial class BallScript
{
    private const float BurningPushOut = 16;

    /// <summary>Pushes a ball that is not in a basket away from the bomb, weaker beyond 6 units (times the bomb's scale).</summary>
    public void BombDidExplode(BombScript bomb)
    {
        if (inBasket || !rigidBody)
            return;
        Vector3 d = Transform.Position - bomb.Transform.Position;
        if (BombPush.Reach(d.Length(), bomb.scale) == 0)
            return;
        var planar = BombPush.Force(d, bomb.scale);
        rigidBody!.AddForce(planar, ForceMode.Impulse);
        if (flamableScript is { fireState: FireState.burning })
        {
            float strength = planar.Length();
            Log.Info("BombForce:  " + strength);
            if (strength > BurningPushOut)
                flamableScript.FireOff();
        }
    }

    public void DidTilt(Vector3 tilt)
    {
        if (!rigidBody)
            return;
        Vector3 force = new Vector3(tilt.X, tilt.Y * 1.2f, tilt.Z) * GameGlobals.tiltForce;
        rigidBody!.AddForce(new Vector3(force.X, force.Y, 0), ForceMode.Force);
    }

    /// <summary>The ball blows up, is lost and leaves play.</summary>
    public void Explode()
    {
        if (GameManager.instance?.TriggerBallExplosion(this) == false)
            return;
        GameManager.instance?.BallIsLost(true);
        int hidden = Layers.NameToLayer("hidden");
        SceneObject.Layer = hidden;
        if (renderer)
            renderer!.SceneObject.Layer = hidden;
    }

    /// <summary>
    /// Puts the power-up's template on the ball and switches it on; <paramref name="totalSteps"/> is its length in
    /// physics steps. The fuse sits on the ball's centre; the size powers keep where their template put them; the
    /// gravity power has no behaviour and is only attached.
    /// </summary>
    public void AddPower(int powerIndex, int totalSteps)
    {
        var kind = (PowerType)powerIndex;
        string? path = kind switch
        {
            PowerType.Bomb => "FusePower",
            PowerType.Large => "GrowPower",
            PowerType.Small => "ShrinkPower",
            PowerType.Gravity => "GravityPower",
            _ => null,
        };
        if (path is null || PrefabManager.instance?.getPrefab(path) is not { } template)
            return;
        var power = SceneObject.Instantiate(template);
        power.Transform.SetParent(Transform, keepWorld: kind != PowerType.Bomb);
        if (kind == PowerType.Bomb)
        {
            power.Transform.LocalPosition = Vector3.Zero;
            power.Transform.LocalEulerAngles = Vector3.Zero;
            power.Transform.LocalScale = Vector3.One;
            power.GetComponent<FuseScript>()?.StartPower(this, totalSteps);
        }
        else if (kind != PowerType.Gravity)
            power.GetComponent<GrowScript>()?.StartPower(this, totalSteps);
    }

    public void RemovePower(PowerScript power)
    {
    }

    /// <summary>Adds a row for the ball when it moved 0.01 or more since its last row.</summary>
    public void RecordChanges(SolutionPlaybackFrame frame)
    {
        Vector3 position = Transform.Position;
        if (Vector3.Distance(lastPos, position) < 0.01f)
            return;
        frame.pList.Add(new SolutionPlayback(PlaybackItem.ball, index, position, Transform.EulerAngles, PlaybackAction.Default));
        lastPos = position;
    }

    public void Playback(SolutionPlayback playback)
    {
        if (playback.item != PlaybackItem.ball || playback.i != index)
            return;
        Transform.Position = playback.ToVector3();
        Transform.EulerAngles = playback.ToEulerAngle();
    }

    public void Pause()
    {
        if (!rigidBody)
            return;
        if (paused)
        {
            Log.Info("already paused");
            return;
        }
        var body = rigidBody!;
        savedVelocity = body.Velocity;
        savedAngularVelocity = body.AngularVelocity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
        paused = true;
    }

    // A ball that entered any basket stays frozen: one in its own basket must stay kinematic.
    public void Resume()
    {
        if (!rigidBody || !paused || inBasket)
            return;
        var body = rigidBody!;
        body.IsKinematic = false;
        body.Velocity = savedVelocity;
        body.AngularVelocity = savedAngularVelocity;
        body.WakeUp();
        paused = false;
    }

    public void EditModeBegan()
    {
        if (isDestroyed)
            return;
        if (!GameGlobals.editorHandles)
        {
            if (!wireframe && PrefabManager.instance?.getPrefab("WireframeCube") is { } cube)
            {
                wireframe = SceneObject.Instantiate(cube, Transform);
                wireframe.Name = "wireframe";
                wireframe.Transform.LocalPosition = Vector3.Zero;
                wireframe.Transform.LocalEulerAngles = Vector3.Zero;
                wireframe.Transform.LocalScale = Vector3.One;
            }
        }
        else if (!editorHandle && PrefabManager.instance?.getPrefab("EditorHandle") is { } handle)
        {
            handleObj = SceneObject.Instantiate(handle, LevelEditor.instance?.handles?.Transform);
            editorHandle = handleObj.GetComponent<EditorHandleScript>();
            editorHandle?.Init(this, EditorHandleType.Pos, new Vector4(0, 0, 3, 0));
        }
        SceneObject.Layer = Layers.UnderEdit;
    }

    public void EditModeEnded()
    {
        if (wireframe)
            SceneObject.Destroy(wireframe);
        if (editorHandle)
            SceneObject.Destroy(editorHandle);
        SceneObject.Layer = Layers.Ball;
    }
}
