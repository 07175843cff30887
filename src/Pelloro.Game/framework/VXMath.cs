using System.Numerics;

namespace Pelloro;

/// <summary>Angle and plane-geometry helpers of the board; angles in degrees, y up.</summary>
public static partial class VXMath
{
    private const float Pi = 3.1415927f;
    private const float DegreesPerRadian = 57.29578f;

    public static float Sin(float a) => MathF.Sin(a * Pi / 180f);

    public static float Cos(float a) => MathF.Cos(a * Pi / 180f);

    public static float GetAngle(float dx, float dy, bool upIsZero)
    {
        float angle;
        if (dx == 0)
        {
            angle = dy > 0 ? 90 : 270;
        }
        else
        {
            angle = MathF.Atan(dy / dx) * DegreesPerRadian;
            if (dx < 0)
                angle += 180;
            else if (dy < 0)
                angle += 360;
        }
        return upIsZero ? 90 - angle : angle;
    }

    /// <summary>
    /// The angle wrapped into (−180, 180]. The remainder is exact, so it is what subtracting or adding 360 one turn at a
    /// time gives wherever each such step is exact, and it takes no longer for 1e10 than for 190. A turn that is not a
    /// finite number has no direction: it reads as 0.
    /// </summary>
    public static float FixAngle(float angle)
    {
        if (!float.IsFinite(angle))
            return 0;
        angle %= 360;
        if (angle > 180)
            angle -= 360;
        else if (angle <= -180)
            angle += 360;
        return angle;
    }

    public static float ProgressInIntervall(float value, float min, float max)
    {
        if (min == max)
            return 1;
        return Math.Clamp((value - min) / (max - min), 0f, 1f);
    }

    public static Vector3 SampleParabola(Vector3 start, Vector3 end, float height, float t, Vector3 outDirection)
    {
        float arc = 2 * t - 1;
        Vector3 lift = Unit(outDirection) * ((1 - arc * arc) * height);
        return start + (end - start) * t + lift;
    }

    public static Vector2 ClosestPointonLine(float lx1, float ly1, float lx2, float ly2, float x0, float y0)
    {
        float a = ly2 - ly1;
        float b = lx1 - lx2;
        float c1 = a * lx1 + b * ly1;
        float c2 = -b * x0 + a * y0;
        float det = a * a + b * b;
        if (MathF.Abs(det) > 0.00001f)
            return new Vector2((a * c1 - b * c2) / det, (a * c2 + b * c1) / det);
        return new Vector2(x0, y0);
    }

    public static Vector2 ClosestPointonLine(Vector2 startPoint, Vector2 endPoint, Vector3 point) =>
        ClosestPointonLine(startPoint.X, startPoint.Y, endPoint.X, endPoint.Y, point.X, point.Y);

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > 0 ? v / length : Vector3.Zero;
    }

    private static Vector2 Unit(Vector2 v)
    {
        float length = v.Length();
        return length > 0 ? v / length : Vector2.Zero;
    }
}
