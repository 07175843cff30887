/*
 * Bundles a position, an axis, a height and a radius into one mutable object.
 */
using System.Numerics;

namespace Pelloro;

public sealed class PolePos(Vector3 pos, Vector3 axis, float height, float radius)
{
    public Vector3 pos = pos;
    public Vector3 axis = axis;
    public float height = height;
    public float radius = radius;
}
