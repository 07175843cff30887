/*
 * Bundles a position, a direction and a collision flag into one mutable object.
 */
using System.Numerics;

namespace Pelloro;

public sealed class PosDir(Vector3 pos, Vector3 dir, bool didCollide)
{
    public Vector3 pos = pos;
    public Vector3 dir = dir;
    public bool didCollide = didCollide;
}
