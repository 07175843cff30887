using System.Numerics;

namespace Pelloro.Engine.Physics.Contacts;

/// <summary>
/// One point of a 2D contact; the normal points from the other collider towards this one, the relative
/// velocity is the other's point velocity minus this one's, as they entered the step.
/// </summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity, Collider2D ThisCollider, Collider2D OtherCollider);
