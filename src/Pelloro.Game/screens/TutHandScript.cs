using System.Numerics;

namespace Pelloro;

/// <summary>The tutorial hand: it follows its target point with a per-frame spring (a share of the way each frame, not per second).</summary>
public class TutHandScript : Behaviour
{
    public Vector3 targetPos;
    public float springConst = 0.15f;

    protected override void OnStart() => targetPos = Transform.Position;

    protected override void OnFrame() => Transform.Position = springConst * targetPos + (1 - springConst) * Transform.Position;

    public void MoveToPosDirectly(Vector3 newPos)
    {
        targetPos = new Vector3(newPos.X, newPos.Y, 4);
        Transform.Position = targetPos;
    }

    public void MoveToPosEaseIn(Vector3 newPos, float spring)
    {
        targetPos = new Vector3(newPos.X, newPos.Y, 4);
        springConst = spring;
    }
}
