using System.Numerics;

namespace Pelloro;

/// <summary>A board balanced on a pivot; its entries carry the board's own place, which moves with the pivot offset.</summary>
public class SeeSawScript : TrapDoorScript
{
    protected override Vector3 RecordedPosition => door!.Transform.Position;

    protected override Transform PlacedByPlayback => door!.Transform;

    public override void BombDidExplode(BombScript bomb) => PushBothEnds(bomb);
}
