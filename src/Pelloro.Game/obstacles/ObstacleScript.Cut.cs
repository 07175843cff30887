using System.Numerics;

namespace Pelloro;

public partial class ObstacleScript
{
    /// <summary>Pushes the object's 3D body away from an exploding bomb, in the plane of the level.</summary>
    public void BombDidExplode(BombScript bomb)
    {
        var force = BombPush.Force(Transform.Position - bomb.Transform.Position, bomb.scale, reachFactor: obstacle.type == ObstacleType.Bomb ? 2 : 1);
        if (rigidBody)
            rigidBody!.AddForce(force, ForceMode.Impulse);
    }

    /// <summary>
    /// The cut of this one object: wood is sliced by the plane that holds the cut line and stands upright on the
    /// board, a balloon pops. Always true, so the cut spends one object index on every object it hits.
    /// </summary>
    public bool Slice(Vector3 fromPos, Vector3 toPos, int nextIndex)
    {
        if (GetComponent<SlicableObject>() is { } slicable)
            slicable.Slice(CutPlane(fromPos, toPos), 0, null, 0, nextIndex);
        else if (GetComponent<BalloonScript>() is { } balloon)
            balloon.Pop();
        return true;
    }

    /// <summary>The plane through the cut line and the point 10 behind its end.</summary>
    internal static Plane CutPlane(Vector3 fromPos, Vector3 toPos)
    {
        var normal = GameMath.Normalized(Vector3.Cross(toPos - fromPos, toPos + new Vector3(0, 0, 10) - fromPos));
        return new Plane(normal, -Vector3.Dot(normal, fromPos));
    }
}
