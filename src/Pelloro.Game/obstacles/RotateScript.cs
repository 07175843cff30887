using System.Numerics;

namespace Pelloro;

/// <summary>Turns its object about an axis of its own at a steady speed (degrees per second); a template's moving part.</summary>
public class RotateScript : Behaviour
{
    public float speed;
    public Vector3 axis = Vector3.UnitZ;

    protected override void OnFrame()
    {
        if (axis == Vector3.Zero || speed == 0)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), speed * Time.FrameTime * GameMath.Deg2Rad);
        Transform.LocalRotation *= turn;
    }
}
