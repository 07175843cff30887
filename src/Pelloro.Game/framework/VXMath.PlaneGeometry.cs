/*
 * Answers questions about shapes in a plane for points, polygons, lines and circles. The 3D entry
 * points reduce their input to two coordinates and pass it on: the Vector3 ContainsPoint drops z,
 * and BallCollidePole turns ball and pole into two Circles for DynamicCircleStaticCircleCollision,
 * then writes the answer back. The circle routine takes velocity as a direction of travel and
 * returns the moving circle set back to the point of contact.
 */
using System.Numerics;

namespace Pelloro;

// Plane geometry: point in polygon, polygon area, line intersection and a moving circle against a standing one
// (also a ball against a pole).
public static partial class VXMath
{
    public struct HitVector
    {
        public bool inside;
        /// <summary>
        /// Position along b1 to b2 as a fraction: 0 at b1, 1 at b2. It is not limited to that
        /// range.
        /// </summary>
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
    /// Counts the edges to the right of p; an odd count means inside. In a square from (0, 0) to
    /// (2, 2), the point (1, 1) crosses only the edge at x = 2. An empty list gives false.
    /// </summary>
    public static bool ContainsPoint(IReadOnlyList<Vector2> polyPoints, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polyPoints.Count - 1; i < polyPoints.Count; j = i++)
        {
            Vector2 a = polyPoints[i];
            Vector2 b = polyPoints[j];
            // Each edge includes its lower end but not its upper one, so a corner shared by two
            // rising edges counts once. It also rules out level edges, whose height would make the
            // division below divide by zero.
            bool spans = (a.Y <= p.Y && p.Y < b.Y) || (b.Y <= p.Y && p.Y < a.Y);
            if (spans && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>The even–odd test on the x and y of the points; z is not read.</summary>
    public static bool ContainsPoint(IReadOnlyList<Vector3> polyPoints, Vector3 p)
    {
        var flat = new Vector2[polyPoints.Count];
        for (int i = 0; i < flat.Length; i++)
            flat[i] = new Vector2(polyPoints[i].X, polyPoints[i].Y);
        return ContainsPoint(flat, new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// The sign tells the winding: with y pointing up, a counterclockwise unit square gives -1 and
    /// a clockwise one 1. Callers that want a size must take the absolute value. j starts at the
    /// last point, which closes the outline.
    /// </summary>
    public static float PolygonArea(IReadOnlyList<Vector2> vectors)
    {
        float area = 0;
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
        // Parallel lines return the default hit: inside false, time and position zero.
        if (d == 0)
            return hit;
        float u = (b.X * c.Y - b.Y * c.X) / d;
        float s = (c.Y * w.X - c.X * w.Y) / d;
        hit.position = w1 + w * u;
        hit.time = s;
        // Tests only the stretch from w1 to w2; a caller that needs the hit within b1 to b2 must
        // check time as well.
        hit.inside = u >= 0 && u <= 1;
        return hit;
    }

    /// <summary>
    /// Circle is a struct, so the changes are made to a copy and the caller must use the returned
    /// one. On a miss it comes back as given, including its didCollide.
    /// </summary>
    public static Circle DynamicCircleStaticCircleCollision(Circle circle1, Circle circle2)
    {
        Vector2 foot = ClosestPointonLine(circle1.x, circle1.y, circle1.x + circle1.vx, circle1.y + circle1.vy, circle2.x, circle2.y);
        float distanceSq = Vector2.DistanceSquared(foot, new Vector2(circle2.x, circle2.y));
        float reach = circle1.radius + circle2.radius;
        if (distanceSq <= reach * reach)
        {
            // Pythagoras gives the way back from the foot to first contact. A circle of radius 2
            // at (0, 0) moving along x past one of radius 3 at (5, 3) has reach 5 and foot (5, 0);
            // it backs up √(25 - 9) = 4 and stops at (1, 0), exactly 5 from the other centre.
            Vector2 back = Unit(new Vector2(circle1.vx, circle1.vy)) * MathF.Sqrt(reach * reach - distanceSq);
            circle1.x = foot.X - back.X;
            circle1.y = foot.Y - back.Y;
            circle1.didCollide = true;
        }
        return circle1;
    }

    /// <summary>
    /// Sweeps the ball against the pole in the x–z plane for an upright pole, else in the z–y plane, and writes
    /// the ball's stopping point into those two coordinates of <paramref name="posDir"/>.
    /// </summary>
    public static PosDir BallCollidePole(PosDir posDir, float ballRadius, PolePos polePos)
    {
        // Exact comparison: an axis other than (0, 1, 0), even one pointing straight down, is
        // handled in the z–y plane.
        bool upright = polePos.axis == Vector3.UnitY;
        Circle ball = upright
            ? new Circle { x = posDir.pos.X, y = posDir.pos.Z, vx = posDir.dir.X, vy = posDir.dir.Z, radius = ballRadius }
            : new Circle { x = posDir.pos.Z, y = posDir.pos.Y, vx = posDir.dir.Z, vy = posDir.dir.Y, radius = ballRadius };
        Circle pole = upright
            ? new Circle { x = polePos.pos.X, y = polePos.pos.Z, radius = polePos.radius }
            : new Circle { x = polePos.pos.Z, y = polePos.pos.Y, radius = polePos.radius };
        Circle moved = DynamicCircleStaticCircleCollision(ball, pole);
        // The coordinates must go back in the order they were taken out. The one along the pole is
        // neither read nor changed, so the pole has no ends here.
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
