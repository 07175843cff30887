using Jitter2.Dynamics.Constraints;

namespace Pelloro.Engine.Physics.Joints;

/// <summary>Holds the body fixed to the connected body (or the world) as they are when the joint is made.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Build(Made made)
    {
        var weld = new WeldJoint(made.World.Library, made.Connected, made.Own, made.Anchor.ToJ());
        made.AddAll(weld);
        made.Socket = weld.BallSocket;
    }
}
