using System.Numerics;

namespace Pelloro.Engine.Core;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = GameMath.Normalized(direction);
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length, or zero when built from a zero vector.</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {GameMath.VectorText(Origin)}, Dir: {GameMath.VectorText(Direction)}";
}
