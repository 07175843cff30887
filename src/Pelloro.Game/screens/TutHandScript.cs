using System.Numerics;

namespace Pelloro;

/// <summary>The tutorial hand that follows the finger (an admin option) or shows a hint's drag.</summary>
public class TutHandScript : Behaviour
{
    public Vector3 target;
    public float spring;

    public void MoveToPosDirectly(Vector3 pos)
    {
        target = new Vector3(pos.X, pos.Y, 4);
        spring = 0;
        Transform.Position = target;
    }

    public void MoveToPosEaseIn(Vector3 pos, float spring)
    {
        target = new Vector3(pos.X, pos.Y, 4);
        this.spring = spring;
    }

    protected override void OnFrame()
    {
        if (spring > 0)
            Transform.Position += (target - Transform.Position) * spring;
    }
}
