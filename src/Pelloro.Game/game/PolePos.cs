using System.Numerics;

namespace Pelloro;

/// <summary>A round pole: its centre, the direction it stands in, its height and its radius.</summary>
public sealed class PolePos(Vector3 pos, Vector3 axis, float height, float radius)
{
    public Vector3 pos = pos;
    public Vector3 axis = axis;
    public float height = height;
    public float radius = radius;
}
