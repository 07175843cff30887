using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Hands what 3D bodies do to the 3D stand-in of a 2D body back to that 2D body, before its next step.
/// The stand-in is kinematic, so the 3D world solves each contact as if the 2D body could not move. Two free
/// bodies would exchange only the share k₁ / (k₁ + k₂) of that impulse (kᵢ each side's inverse mass along the
/// normal at the point; a body on one hinge to the world turns about its pivot), so the 2D body gets that
/// share; it is also what a ball resting on a seesaw that gives way presses with. On an impact (approach
/// faster than <see cref="ImpactSpeed"/>) the 3D body also gets back the rest, so it does not stop dead
/// against a door that would have given way; a resting body gets nothing back, so it never sinks into a
/// door that a limit holds.
/// </summary>
internal sealed class DriverFeedback(World3D world)
{
    public const float ImpactSpeed = 0.5f;

    private readonly List<(ulong Key1, ulong Key2, int Index)> _found = [];

    public void Apply()
    {
        // The library keeps its contacts in an order that differs from run to run; impulses are summed into the
        // 2D bodies in the order of the shape pairs so that every run adds them up the same way.
        var contacts = world.Library.RawData.Contacts;
        _found.Clear();
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            if (data.UsageMask == 0)
                continue;
            var first = world.ColliderOf(data.Key.Key1)?.Body;
            var second = world.ColliderOf(data.Key.Key2)?.Body;
            if (first is null || second is null)
                continue;
            if ((first.Driver2D is not null && second.IsDynamic) || (second.Driver2D is not null && first.IsDynamic))
                _found.Add((data.Key.Key1, data.Key.Key2, i));
        }
        _found.Sort();
        foreach (var (_, _, i) in _found)
        {
            ref var data = ref contacts[i];
            var first = world.ColliderOf(data.Key.Key1)!.Body!;
            var second = world.ColliderOf(data.Key.Key2)!.Body!;
            if (first.Driver2D is { } d1)
                Feed(ref data, d1, second, standInIsFirst: true);
            else
                Feed(ref data, second.Driver2D!, first, standInIsFirst: false);
        }
    }

    private static void Feed(ref Jitter2.Dynamics.ContactData data, Rigidbody2D driver, PhysicsBody other, bool standInIsFirst)
    {
        if (driver.Body is not { } body2D || other.Rigidbody is not { } rigidbody)
            return;
        ref var body1 = ref data.Body1.Data;
        ref var body2 = ref data.Body2.Data;
        for (var k = 0; k < 4; k++)
        {
            if ((data.UsageMask & (1u << k)) == 0)
                continue;
            ref var c = ref Unsafe.Add(ref data.Contact0, k);
            var normal = c.Normal.ToNumerics();
            var onSecond = normal * c.Impulse + c.Tangent1.ToNumerics() * c.TangentImpulse1 + c.Tangent2.ToNumerics() * c.TangentImpulse2;
            var point = (body1.Position.ToNumerics() + c.RelativePosition1.ToNumerics() + body2.Position.ToNumerics() + c.RelativePosition2.ToNumerics()) * 0.5f;
            var onStandIn = standInIsFirst ? -onSecond : onSecond;
            var towardsOther = standInIsFirst ? normal : -normal;
            var point2D = new Vector2(point.X, point.Y);
            var approach = -Vector3.Dot(PointVelocity(other, point) - new Vector3(body2D.PointVelocityBeforeStep(point2D), 0f), towardsOther);
            var share = Share(other, rigidbody, driver, body2D, point, towardsOther);
            driver.AddForceAtPosition(new Vector2(onStandIn.X, onStandIn.Y) * share, point2D, ForceMode2D.Impulse);
            if (approach > ImpactSpeed && share < 1f)
            {
                var back = (onStandIn * (1f - share)).ToJ();
                var at = point.ToJ();
                other.Jitter.ApplyImpulse(in back, in at, true);
            }
        }
    }

    private static Vector3 PointVelocity(PhysicsBody body, Vector3 point)
    {
        var r = point - body.Jitter.Position.ToNumerics();
        return body.VelocityBeforeStep + Vector3.Cross(body.AngularVelocityBeforeStep, r);
    }

    private static float Share(PhysicsBody other, Rigidbody rigidbody, Rigidbody2D driver, PhysicsBody2D body2D, Vector3 point, Vector3 normal)
    {
        var r = point - other.Jitter.Position.ToNumerics();
        var rn = Vector3.Cross(r, normal).ToJ();
        var inverseInertia = other.Jitter.Data.InverseInertiaWorld;
        var turned = JVector.Transform(rn, inverseInertia);
        var kOther = 1f / rigidbody.EffectiveMass + JVector.Dot(in rn, in turned);
        var kDriver = InverseMassAt(driver, body2D, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y));
        return kOther + kDriver > 0 ? kOther / (kOther + kDriver) : 1f;
    }

    /// <summary>The 2D body's inverse mass along the normal at a point: free, or turning about its one hinge to the world.</summary>
    private static float InverseMassAt(Rigidbody2D driver, PhysicsBody2D body2D, Vector2 point, Vector2 normal)
    {
        var aether = body2D.Aether;
        var mass = aether.Mass;
        var centre = aether.WorldCenter.ToNumerics();
        var inertia = aether.Inertia - mass * aether.LocalCenter.ToNumerics().LengthSquared();
        if (mass <= 0 || inertia <= 0)
            return 0f;
        var hinges = driver.GetComponents<HingeJoint2D>();
        if (hinges.Length == 1 && hinges[0].IsActiveAndEnabled && hinges[0].ConnectedBody is null)
        {
            var pivot = hinges[0].ConnectedAnchor;
            var about = inertia + mass * Vector2.DistanceSquared(centre, pivot);
            var arm = Cross(point - pivot, normal);
            return arm * arm / about;
        }
        var lever = Cross(point - centre, normal);
        return 1f / mass + lever * lever / inertia;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
