using System.Numerics;

namespace Pelloro;

/// <summary>A ball's position and movement for one step, and whether the step hit something.</summary>
public sealed class PosDir(Vector3 pos, Vector3 dir, bool didCollide)
{
    public Vector3 pos = pos;
    public Vector3 dir = dir;
    public bool didCollide = didCollide;
}
