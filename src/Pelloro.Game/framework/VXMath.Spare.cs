/*
 * Works out turns, reflections, polygon tests, line crossings and ball-against-pole contacts as
 * calculations that keep no state between calls. The contact path starts in BallCollidePole, which
 * flattens ball and pole into two Circle values, lets DynamicCircleStaticCircleCollision place the
 * moving one, and writes the result back into the PosDir. That step and ReflectVector2 lean on
 * Unit and ClosestPointonLine from the same class.
 */
using System.Numerics;

namespace Pelloro;

// The rest of the library: rotations, polygons, intersections and circle sweeps.
public static partial class VXMath
{
    public struct HitVector
    {
        /// <summary>
        /// Tells only that the crossing lies between w1 and w2; whether it also lies between b1 and
        /// b2 shows in time being 0 to 1.
        /// </summary>
        public bool inside;
        public float time;
        public Vector2 position;
    }

    public struct Circle
    {
        public float x;
        public float y;
        public float vx;
        public float vy;
        public float radius;
        public bool didCollide;
    }

    /// <summary>
    /// The wrap is needed because GetAngle can leave the range: x 1, z −1 with upIsZero gives 90 −
    /// 315 = −225, which becomes 135.
    /// </summary>
    public static float GetAngleY(Vector3 v, bool upIsZero) => FixAngle(GetAngle(v.X, v.Z, upIsZero));

    public static Vector2 RotateVector(Vector2 v, float degrees)
    {
        float theta = degrees * Pi / 180f;
        float cos = MathF.Cos(theta);
        float sin = MathF.Sin(theta);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    public static Vector3 RotateVector(Vector3 v, float degrees)
    {
        float theta = degrees * Pi / 180f;
        float cos = MathF.Cos(theta);
        float sin = MathF.Sin(theta);
        return new Vector3(v.X * cos - v.Z * sin, 0, v.X * sin + v.Z * cos);
    }

    public static Vector2 Perpendicular(Vector2 v) => RotateVector(v, 90);

    public static Vector3 Perpendicular(Vector3 v) => RotateVector(v, 90);

    public static Vector2 ReflectVector2(Vector2 move, Vector2 normal)
    {
        // A zero normal gives a zero unit vector, so the move comes back unchanged.
        Vector2 n = Unit(normal);
        return move - 2 * Vector2.Dot(move, n) * n;
    }

    public static bool ContainsPoint(IReadOnlyList<Vector2> polyPoints, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polyPoints.Count - 1; i < polyPoints.Count; j = i++)
        {
            Vector2 a = polyPoints[i];
            Vector2 b = polyPoints[j];
            // One end of the edge counts and the other does not, so a corner shared by two edges
            // flips once. Level edges never pass, which keeps the division below from dividing by
            // zero.
            bool spans = (a.Y <= p.Y && p.Y < b.Y) || (b.Y <= p.Y && p.Y < a.Y);
            if (spans && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    public static bool ContainsPoint(IReadOnlyList<Vector3> polyPoints, Vector3 p) =>
        ContainsPoint(polyPoints.Select(v => new Vector2(v.X, v.Y)).ToArray(), new Vector2(p.X, p.Y));

    public static float PolygonArea(IReadOnlyList<Vector2> vectors)
    {
        float area = 0;
        // The sum is signed: with y up, the unit square taken counter-clockwise gives −1,
        // clockwise +1.
        for (int i = 0, j = vectors.Count - 1; i < vectors.Count; j = i++)
            area += (vectors[j].X + vectors[i].X) * (vectors[j].Y - vectors[i].Y);
        return 0.5f * area;
    }

    public static HitVector FindIntersection(Vector2 b1, Vector2 b2, Vector2 w1, Vector2 w2)
    {
        var hit = new HitVector();
        Vector2 b = b2 - b1;
        Vector2 w = w2 - w1;
        Vector2 c = b1 - w1;
        float d = b.X * w.Y - b.Y * w.X;
        // Parallel lines return the default value: inside false, time and position zero.
        if (d == 0)
            return hit;
        float u = (b.X * c.Y - b.Y * c.X) / d;
        // For b from (0,0) to (4,0) and w from (1,−1) to (1,1), d is 8, u 0.5 and s 0.25, so they
        // cross at (1,0).
        float s = (c.Y * w.X - c.X * w.Y) / d;
        hit.position = w1 + w * u;
        hit.time = s;
        hit.inside = u >= 0 && u <= 1;
        return hit;
    }

    public static Circle DynamicCircleStaticCircleCollision(Circle circle1, Circle circle2)
    {
        Vector2 foot = ClosestPointonLine(circle1.x, circle1.y, circle1.x + circle1.vx, circle1.y + circle1.vy, circle2.x, circle2.y);
        float distanceSq = Vector2.DistanceSquared(foot, new Vector2(circle2.x, circle2.y));
        float reach = circle1.radius + circle2.radius;
        if (distanceSq <= reach * reach)
        {
            // Steps back from the foot to where the rims touch: reach 5 and distance 3 give 4.
            Vector2 back = Unit(new Vector2(circle1.vx, circle1.vy)) * MathF.Sqrt(reach * reach - distanceSq);
            circle1.x = foot.X - back.X;
            circle1.y = foot.Y - back.Y;
            circle1.didCollide = true;
        }
        return circle1;
    }

    public static PosDir BallCollidePole(PosDir posDir, float ballRadius, PolePos polePos)
    {
        // Upright poles are solved in x–z, others in z–y; the coordinate left out stays as it was.
        bool upright = polePos.axis == Vector3.UnitY;
        Circle ball = upright
            ? new Circle { x = posDir.pos.X, y = posDir.pos.Z, vx = posDir.dir.X, vy = posDir.dir.Z, radius = ballRadius }
            : new Circle { x = posDir.pos.Z, y = posDir.pos.Y, vx = posDir.dir.Z, vy = posDir.dir.Y, radius = ballRadius };
        Circle pole = upright
            ? new Circle { x = polePos.pos.X, y = polePos.pos.Z, radius = polePos.radius }
            : new Circle { x = polePos.pos.Z, y = polePos.pos.Y, radius = polePos.radius };
        Circle moved = DynamicCircleStaticCircleCollision(ball, pole);
        if (upright)
        {
            posDir.pos.X = moved.x;
            posDir.pos.Z = moved.y;
        }
        else
        {
            posDir.pos.Z = moved.x;
            posDir.pos.Y = moved.y;
        }
        posDir.didCollide = moved.didCollide;
        return posDir;
    }
}
