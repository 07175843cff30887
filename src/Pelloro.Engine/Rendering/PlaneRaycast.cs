using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>Where a ray meets a plane (mapping a screen point onto the board along the camera's ray).</summary>
public static class PlaneRaycast
{
    /// <summary>
    /// True when the ray meets the plane in front of its origin; <paramref name="distance"/> is the distance
    /// along the ray (negative when the plane lies behind, 0 when the ray runs parallel to it).
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float distance)
    {
        float along = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(along) < 1e-8f)
        {
            distance = 0f;
            return false;
        }
        distance = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / along;
        return distance > 0f;
    }
}
