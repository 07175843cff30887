/*
 * Moves live particles forward and creates new ones. Simulate runs Age first and EmitOverTime
 * after it, so particles born in a step are not aged until the next. Emission goes through Emit,
 * which calls NewParticle to draw a start point and direction from the shape. The steps share the
 * particle list, the playback time and a fractional debt of particles still owed.
 */
using System.Numerics;

namespace Pelloro.Engine.Rendering;

public sealed partial class ParticleSystem
{
    private void Age(float seconds)
    {
        Vector3 gravity = new(0, -Gravity * GravityModifier, 0);
        // Local particles are rotated with the object when drawn, so world-down gravity is first
        // turned by the inverse rotation to still point down on screen.
        if (SimulationSpace == ParticleSimulationSpace.Local)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        // Survivors are packed to the front in their order; kept never passes i, so no unread
        // particle is overwritten.
        int kept = 0;
        for (int i = 0; i < _particles.Count; i++)
        {
            Particle p = _particles[i];
            p.RemainingLifetime -= seconds;
            if (p.RemainingLifetime <= 0f)
                continue;
            p.Velocity += gravity * seconds;
            p.Position += p.Velocity * seconds;
            _particles[kept++] = p;
        }
        _particles.RemoveRange(kept, _particles.Count - kept);
    }

    private void EmitOverTime(float seconds)
    {
        float start = PlaybackTime, end = PlaybackTime + seconds;
        float cycle = Duration > 0f ? Duration : float.PositiveInfinity;
        // Fractions carry over between steps: at rate 10 and 0.016 s each step adds 0.16, the
        // seventh reaches 1.12, emits one and keeps 0.12. Without looping, only time before the
        // cycle's end counts.
        _emitDebt += RateOverTime * (Looping ? seconds : Math.Min(seconds, Math.Max(0f, cycle - start)));
        int due = (int)_emitDebt;
        _emitDebt -= due;
        Emit(due);
        EmitBursts(start, Math.Min(end, cycle));
        if (end >= cycle)
        {
            if (Looping)
            {
                // With a cycle of 5, a step from 4.9 to 5.1 fires bursts in [4.9, 5) above, then
                // those in [0, 0.1) here.
                PlaybackTime = end - cycle;
                EmitBursts(0f, PlaybackTime);
            }
            else
            {
                PlaybackTime = cycle;
                // Lets Simulate switch to Stopped once the last particle has died.
                IsEmitting = false;
            }
        }
        else
        {
            PlaybackTime = end;
        }
    }

    // Bursts whose time (or one of their repeats) falls in [from, to) of the cycle.
    private void EmitBursts(float from, float to)
    {
        foreach (ParticleBurst burst in _bursts)
        {
            for (int cycle = 0; cycle < Math.Max(1, burst.Cycles); cycle++)
            {
                float at = burst.Time + cycle * burst.Interval;
                // The half-open range keeps a burst on the border of two steps from firing twice.
                // Time 1, Interval 0.5 and Cycles 3 fire at 1, 1.5 and 2.
                if (at >= from && at < to)
                    Emit(burst.Count);
            }
        }
    }

    private Particle NewParticle()
    {
        (Vector3 position, Vector3 direction) = SampleShape();
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            Quaternion rotation = Transform.Rotation;
            position = Transform.Position + Vector3.Transform(position, rotation);
            direction = Vector3.Transform(direction, rotation);
        }
        return new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed,
            StartLifetime = StartLifetime,
            RemainingLifetime = StartLifetime,
            StartColor = StartColor,
            StartSize = StartSize,
        };
    }

    // A start point and unit direction in the system's local frame.
    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
                {
                    // The square root spreads points evenly over the disc; sharing s makes the
                    // tilt grow from 0 at the axis to ShapeAngle at the rim.
                    float s = MathF.Sqrt(RandomSource.Value), around = RandomSource.Value * MathF.Tau;
                    float tilt = ShapeAngle * GameMath.Deg2Rad * s;
                    var radial = new Vector3(MathF.Cos(around), MathF.Sin(around), 0);
                    var direction = new Vector3(radial.X * MathF.Sin(tilt), radial.Y * MathF.Sin(tilt), MathF.Cos(tilt));
                    return (radial * ShapeRadius * s * ShapeScale, direction);
                }
            case ParticleShape.Mesh when ShapeMesh is { TriangleCount: > 0 } mesh:
                return SampleMesh(mesh);
            default:
                {
                    Vector3 direction = RandomDirection();
                    // The cube root fills the ball evenly instead of crowding its centre.
                    return (direction * ShapeRadius * MathF.Cbrt(RandomSource.Value) * ShapeScale, direction);
                }
        }
    }

    // A point on the scaled mesh surface, triangles weighted by area, flying along the face normal.
    private (Vector3, Vector3) SampleMesh(Geometry.Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        int triangles = t.Length / 3;
        var areas = new float[triangles];
        float total = 0f;
        for (int i = 0; i < triangles; i++)
        {
            Vector3 a = v[t[i * 3]] * ShapeScale, b = v[t[i * 3 + 1]] * ShapeScale, c = v[t[i * 3 + 2]] * ShapeScale;
            // This is twice the area, which is harmless because pick scales with the same total.
            // Areas stored as running sums 1 and 4 give the second triangle three quarters of the
            // picks.
            total += Vector3.Cross(b - a, c - a).Length();
            areas[i] = total;
        }
        float pick = RandomSource.Value * total;
        int tri = Array.FindIndex(areas, sum => sum >= pick);
        if (tri < 0)
            tri = triangles - 1;
        Vector3 p0 = v[t[tri * 3]] * ShapeScale, p1 = v[t[tri * 3 + 1]] * ShapeScale, p2 = v[t[tri * 3 + 2]] * ShapeScale;
        float u = RandomSource.Value, w = RandomSource.Value;
        // Folds points beyond the diagonal back into the triangle: (0.8, 0.6) becomes (0.2, 0.4).
        if (u + w > 1f)
        {
            u = 1f - u;
            w = 1f - w;
        }
        Vector3 normal = GameMath.Normalized(Vector3.Cross(p1 - p0, p2 - p0));
        return (p0 + (p1 - p0) * u + (p2 - p0) * w, normal == Vector3.Zero ? RandomDirection() : normal);
    }

    private static Vector3 RandomDirection()
    {
        float z = RandomSource.Value * 2f - 1f, around = RandomSource.Value * MathF.Tau;
        // Uniform z and angle cover the sphere evenly; Max keeps rounding from giving the root a
        // negative input.
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(around), r * MathF.Sin(around), z);
    }
}
