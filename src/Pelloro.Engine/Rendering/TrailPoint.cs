using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>One recorded point of a trail: where the object was (world space) and when (game time).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);
