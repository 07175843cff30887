using System.Numerics;

namespace Pelloro;

/// <summary>Arms turning about a hub (crosses and cogs); the arms stay centred on the hub whatever lands on them.</summary>
public class CrossScript : TrapDoorScript
{
    public override void BombDidExplode(BombScript bomb) => PushBothEnds(bomb);

    protected override void OnFrame()
    {
        if (door)
            door!.Transform.LocalPosition = Vector3.Zero;
    }
}
