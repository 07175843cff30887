using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>What a slice works on: the cutting plane (world space), the object's meshes, and data of the caller's own.</summary>
public sealed class SliceData(Plane plane, SliceComponentManager components, object? userData = null)
{
    public Plane Plane { get; } = plane;

    public SliceComponentManager Components { get; } = components;

    /// <summary>Carried through the slice untouched and handed back with the result.</summary>
    public object? UserData { get; } = userData;
}
