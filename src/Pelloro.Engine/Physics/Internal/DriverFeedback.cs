using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Hands what 3D bodies do to the 3D stand-in of a 2D body back to that 2D body, before its next step.
/// The stand-in is kinematic, so the 3D world solves each contact as if the 2D body could not move. Two free
/// bodies would exchange only the share k₁ / (k₁ + k₂) of that impulse (kᵢ each side's inverse mass along the
/// impulse at the point; a body on one hinge to the world turns about its pivot), so the 2D body gets that
/// share, along the contact's normal and along its tangent in the board each with its own share; it is also
/// what a ball resting on a seesaw that gives way presses with. The share is never more than a two-body
/// contact could pass on from how fast the 3D body pushed into the 2D body as it entered the step (with
/// gravity's pull over the step): a 3D body squeezed between a door and a floor, or pushed out of a door
/// that swung into it, must not make the door turn against the push or faster than the push. On an impact (approach faster than
/// <see cref="ImpactSpeed"/>) the 3D body also gets back what the 2D body did not take, so it does not stop
/// dead against a door that would have given way; a resting body gets nothing back, so it never sinks into
/// a door that a limit holds.
/// </summary>
internal sealed class DriverFeedback(World3D world)
{
    public const float ImpactSpeed = 0.5f;

    private readonly List<(ulong Key1, ulong Key2, int Index)> _found = [];

    public void Apply(float dt)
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
                Feed(ref data, d1, second, standInIsFirst: true, dt);
            else
                Feed(ref data, second.Driver2D!, first, standInIsFirst: false, dt);
        }
    }

    private void Feed(ref ContactData data, Rigidbody2D driver, PhysicsBody other, bool standInIsFirst, float dt)
    {
        if (driver.Body is not { } body2D || other.Rigidbody is not { } rigidbody)
            return;
        ref var body1 = ref data.Body1.Data;
        ref var body2 = ref data.Body2.Data;
        var bounce = 1f + MathF.Max(other.Jitter.Restitution, driver.StandIn3D?.Jitter.Restitution ?? 0f);
        var gravity = other.Jitter.AffectedByGravity ? world.Library.Gravity.ToNumerics() * dt : Vector3.Zero;
        for (var k = 0; k < 4; k++)
        {
            // The solver's own bits: a contact that broke as the bodies moved late in the step still pushed.
            if ((data.UsageMask & (ContactData.MaskContact0 << 4 << k)) == 0)
                continue;
            ref var c = ref Unsafe.Add(ref data.Contact0, k);
            var normal = c.Normal.ToNumerics();
            // The library's impulses (normal and both tangents) are those on the second body.
            var onSecond = normal * c.Impulse + c.Tangent1.ToNumerics() * c.TangentImpulse1 + c.Tangent2.ToNumerics() * c.TangentImpulse2;
            var point = (body1.Position.ToNumerics() + c.RelativePosition1.ToNumerics() + body2.Position.ToNumerics() + c.RelativePosition2.ToNumerics()) * 0.5f;
            var onStandIn = standInIsFirst ? -onSecond : onSecond;
            var towardsOther = standInIsFirst ? normal : -normal;
            var point2D = new Vector2(point.X, point.Y);
            // The stand-in crossed the 3D step at the speed the 2D step left the door with; what this pass has
            // already handed over counts too, so the points of one contact do not each pass on the whole push.
            var doorVelocity = new Vector3(body2D.Aether.GetLinearVelocityFromWorldPoint(point2D.ToA()).ToNumerics(), 0f);
            var pushing = PointVelocity(other, point) - doorVelocity;
            var approach = -Vector3.Dot(pushing, towardsOther);
            var across = new Vector2(towardsOther.X, towardsOther.Y);
            if (across.LengthSquared() < 1e-8f)
                continue;
            across = Vector2.Normalize(across);
            var taken = Vector2.Zero;
            var back = Vector2.Zero;
            var moving = approach > ImpactSpeed ? AfterStepPointVelocity(other, point) : Vector3.Zero;
            foreach (var (direction, restitution, settle) in (ReadOnlySpan<(Vector2, float, float)>)[(across, bounce, c.PenaltyBias), (new Vector2(-across.Y, across.X), 1f, 0f)])
            {
                var impulse = Vector2.Dot(new Vector2(onStandIn.X, onStandIn.Y), direction);
                if (impulse == 0f)
                    continue;
                var along = direction * MathF.Sign(impulse);
                var along3 = new Vector3(along, 0f);
                var (kOther, kDriver) = InverseMasses(other, rigidbody, driver, body2D, point, along3);
                if (kOther + kDriver <= 0f)
                    continue;
                // While the 3D body presses in, the world's push out of an overlap (a ball landing sunk into a
                // plank) passes on as well; a door that moves into a body that stays put gets none of it.
                var push = Vector3.Dot(pushing + gravity, along3);
                var share = MathF.Min(MathF.Abs(impulse) * kOther, push > 0f ? restitution * push + settle : 0f) / (kOther + kDriver);
                taken += along * share;
                // Back only up to how fast the 3D body would go on from a two-body contact: one the step held
                // still against something else (a floor under it) gets nothing back and is not thrown off.
                if (approach > ImpactSpeed && kOther > 0f)
                {
                    var keeps = push - Vector3.Dot(moving - doorVelocity, along3) - kOther * share;
                    back += along * Math.Clamp(keeps / kOther, 0f, MathF.Abs(impulse) - share);
                }
            }
            driver.AddForceAtPosition(taken, point2D, ForceMode2D.Impulse);
            if (back != Vector2.Zero)
            {
                var rest = new Vector3(back, 0f).ToJ();
                var at = point.ToJ();
                other.Jitter.ApplyImpulse(in rest, in at, true);
            }
        }
    }

    private static Vector3 AfterStepPointVelocity(PhysicsBody body, Vector3 point) =>
        PointVelocity(body, body.Jitter.Velocity.ToNumerics(), body.Jitter.AngularVelocity.ToNumerics(), point);

    private static Vector3 PointVelocity(PhysicsBody body, Vector3 point) =>
        PointVelocity(body, body.VelocityBeforeStep, body.AngularVelocityBeforeStep, point);

    private static Vector3 PointVelocity(PhysicsBody body, Vector3 velocity, Vector3 angularVelocity, Vector3 point) =>
        velocity + Vector3.Cross(angularVelocity, point - body.Jitter.Position.ToNumerics());

    /// <summary>Each side's inverse mass along a direction at the point: the 3D body's, then the 2D body's.</summary>
    private static (float Other, float Driver) InverseMasses(PhysicsBody other, Rigidbody rigidbody, Rigidbody2D driver, PhysicsBody2D body2D, Vector3 point, Vector3 direction)
    {
        var r = point - other.Jitter.Position.ToNumerics();
        var rn = Vector3.Cross(r, direction).ToJ();
        var inverseInertia = other.Jitter.Data.InverseInertiaWorld;
        var turned = JVector.Transform(rn, inverseInertia);
        var kOther = 1f / rigidbody.EffectiveMass + JVector.Dot(in rn, in turned);
        var kDriver = InverseMassAt(driver, body2D, new Vector2(point.X, point.Y), new Vector2(direction.X, direction.Y));
        return (kOther, kDriver);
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
