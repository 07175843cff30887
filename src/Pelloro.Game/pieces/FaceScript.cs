using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A cartoon ball's face: blinking eyes, a mouth that follows the ball's mood and irises that watch the end
/// of the cut line while the finger is down. The happy face of a ball in its basket is final.
/// </summary>
public sealed class FaceScript : Behaviour
{
    /// <summary>The face picture goes on this material of <see cref="face"/> (its last one when it has fewer).</summary>
    public const int FaceMaterialIndex = 2;

    public Sprite[] frames = [];
    public Sprite? bounceEye;
    public Texture2D[] faces = [];
    public SpriteRenderer? leftEye;
    public SpriteRenderer? rightEye;
    public Transform? leftIris;
    public Transform? rightIris;
    public Renderer? face;
    public float eyeRadius = 0.075f;

    private FaceState _state;
    private Material? _faceMaterial;
    private int _frame;
    private float _time;
    private Vector3 _localPosLeft;
    private Vector3 _localPosRight;

    public FaceState state
    {
        get => _state;
        set
        {
            if (faces.Length > 0 && (int)value < faces.Length && FaceMaterial() is { } material && material.MainTexture != faces[(int)value])
                material.MainTexture = faces[(int)value];
            _state = value;
        }
    }

    public int frame
    {
        get => _frame;
        set
        {
            if (frames.Length == 0)
                return;
            value = Math.Clamp(value, 0, frames.Length - 1);
            _frame = value;
            if (leftEye is not null)
                leftEye.Sprite = frames[value];
            if (rightEye is not null)
                rightEye.Sprite = frames[value];
            if (leftIris is not null)
                leftIris.SceneObject.SetActive(value == 0);
            if (rightIris is not null)
                rightIris.SceneObject.SetActive(value == 0);
        }
    }

    /// <summary>The face renderer's own material that shows the mood, taken once: contacts set the mood every physics step.</summary>
    private Material? FaceMaterial()
    {
        if (_faceMaterial is null && face is not null)
        {
            var materials = face.Materials;
            if (materials.Length > 0)
                _faceMaterial = materials[Math.Min(FaceMaterialIndex, materials.Length - 1)];
        }
        return _faceMaterial;
    }

    protected override void OnStart()
    {
        _time = VXRandom.Range(0.1f, 5f);
        StartRoutine(nameof(Blink));
        state = FaceState.idle;
    }

    public void Bounce()
    {
        if (_state == FaceState.happy)
            return;
        state = FaceState.bounce;
        StopRoutine(nameof(Blink));
        frame = 2;
        if (bounceEye is not null)
        {
            if (leftEye is not null)
                leftEye.Sprite = bounceEye;
            if (rightEye is not null)
                rightEye.Sprite = bounceEye;
        }
        _time = 0.4f;
        StartRoutine(nameof(Blink));
    }

    /// <summary>The face shows motion while its ball rolls faster than 1 and rests otherwise.</summary>
    public void FollowSpeed(float speed)
    {
        if (speed > 1)
            Move();
        else
            StopMove();
    }

    public void Move()
    {
        if (_state != FaceState.happy)
            state = FaceState.moved;
    }

    public void StopMove()
    {
        if (_state != FaceState.happy)
            state = FaceState.idle;
    }

    public void Fall()
    {
        if (_state == FaceState.happy)
            return;
        state = FaceState.moved;
        StopRoutine(nameof(Blink));
        frame = 0;
    }

    public void Happy()
    {
        state = FaceState.happy;
        StopRoutine(nameof(Blink));
        frame = 0;
        StartRoutine(nameof(Blink));
    }

    private IEnumerator Blink()
    {
        yield return new WaitSeconds(_time);
        while (true)
        {
            if (_frame < frames.Length - 1)
            {
                frame = _frame + 1;
                yield return new WaitSeconds(0.04f);
            }
            else
            {
                frame = 0;
                _time = VXRandom.Range(0.1f, 5f);
                yield return new WaitSeconds(_time);
            }
        }
    }

    protected override void OnFrame()
    {
        bool held = Input.GetMouseButton(0);
        var lineEnd = held ? CutLineEnd() : null;
        if (leftIris is not null && leftEye is not null)
            _localPosLeft = Look(leftIris, leftEye.Transform, _localPosLeft, lineEnd);
        if (rightIris is not null && rightEye is not null)
            _localPosRight = Look(rightIris, rightEye.Transform, _localPosRight, lineEnd);
    }

    private static Vector3? CutLineEnd() => GameManager.instance?.cutTool?.endTRN?.Position;

    /// <summary>Puts the iris on its eye's rim towards the cut line's end while the finger is down, else eases it back to the centre.</summary>
    private Vector3 Look(Transform iris, Transform eye, Vector3 previous, Vector3? lineEnd)
    {
        Vector3 local;
        if (lineEnd is { } end)
        {
            var d = eye.Position - end;
            d.Z = 0;
            float a = VXMath.GetAngle(Vector3.Dot(d, eye.Right), Vector3.Dot(d, eye.Up), false);
            var up = eye.Up;
            float b = VXMath.GetAngle(up.X, up.Y, true);
            local = -(iris.Up * VXMath.Sin(a + b) + iris.Right * VXMath.Cos(a + b)) * eyeRadius;
        }
        else
            local = previous * 0.75f;
        local.Z = -0.01f;
        iris.LocalPosition = local;
        return local;
    }
}
