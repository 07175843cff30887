/*
 * Keeps a corner and a signed size as given. A negative width or height still describes an area:
 * the edge properties sort the two ends and Contains relies on them, whereas Position, Size and
 * equality use the raw values.
 */
using System.Numerics;

namespace Pelloro.Engine.Core;

/// <summary>An axis-aligned rectangle from a corner (X, Y) with a width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }

    /// <summary>
    /// With X = 10 and Width = -4 the ends are 10 and 6, so XMin is 6 and XMax is 10.
    /// </summary>
    public readonly float XMin => MathF.Min(X, X + Width);
    public readonly float YMin => MathF.Min(Y, Y + Height);
    public readonly float XMax => MathF.Max(X, X + Width);
    public readonly float YMax => MathF.Max(Y, Y + Height);

    /// <summary>
    /// Needs no sorting, as half the signed size leads to the middle either way: 10 + -4 / 2 = 8.
    /// </summary>
    public readonly Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public readonly Vector2 Position => new(X, Y);

    public readonly Vector2 Size => new(Width, Height);

    /// <summary>True for points inside, the lower edges included and the upper edges excluded.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>
    /// Compares stored values, not the area covered: X 10 with width -4 differs from X 6 with width
    /// 4.
    /// </summary>
    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})");
}
