using System.Numerics;

namespace Pelloro;

/// <summary>Arms turning about a hub (crosses and cogs); the arms stay centred on the hub whatever lands on them.</summary>
public class CrossScript : TrapDoorScript
{
    public override void BombDidExplode(BombScript bomb) => PushBothEnds(bomb);

    /// <summary>The hub stays unscaled and its arms are stretched instead, so the first arm gives the length.</summary>
    protected internal override float DoorLength =>
        door!.Transform.ChildCount > 0 ? door.Transform.GetChild(0).LocalScale.X * door.Transform.LocalScale.X : door.Transform.LocalScale.X;

    protected override void OnFrame()
    {
        if (door)
            door!.Transform.LocalPosition = Vector3.Zero;
    }
}
