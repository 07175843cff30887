using System.Numerics;

namespace Pelloro;

/// <summary>The pink ball obstacle: an obstacle whose shine stays upright however the ball turns.</summary>
public class PinkBallScript : ObstacleScript
{
    public Transform? shineObject;

    protected override void OnLateFrame()
    {
        if (shineObject is not null)
            shineObject.EulerAngles = Vector3.Zero;
    }
}
