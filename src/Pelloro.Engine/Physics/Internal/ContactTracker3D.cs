using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Turns the library's contacts after a step into enter, stay and exit per pair of colliders. A pair
/// that sleeps stays in contact without stay reports; it ends when it is no longer in the library's list.
/// Only pairs with a contact handler on either side are followed: a handler added during a contact hears it begin.
/// </summary>
internal sealed class ContactTracker3D(World3D world)
{
    private Dictionary<PairKey, Pair> current = [];
    private Dictionary<PairKey, Pair> previous = [];
    private readonly List<(ContactEvent Kind, Pair Pair)> events = [];
    private readonly Stack<Pair> spare = [];

    private int step;

    public void Collect()
    {
        step++;
        (previous, current) = (current, previous);
        foreach (var pair in current.Values)
            spare.Push(pair);
        current.Clear();
        events.Clear();
        foreach (ref var data in world.Library.RawData.Contacts)
        {
            if (data.UsageMask == 0)
                continue;
            var first = world.ColliderOf(data.Key.Key1);
            var second = world.ColliderOf(data.Key.Key2);
            if (first is null || second is null || !(first.ListensForContacts(step) || second.ListensForContacts(step)))
                continue;
            var key = PairKey.Of(first.Id, second.Id);
            if (!current.TryGetValue(key, out var pair))
            {
                pair = spare.Count > 0 ? spare.Pop() : new Pair();
                pair.Reset(first.Id < second.Id ? first : second, first.Id < second.Id ? second : first);
                current.Add(key, pair);
            }
            pair.Add(ref data, flip: pair.A != first);
        }
        foreach (var (key, pair) in current)
        {
            if (!previous.ContainsKey(key))
                events.Add((ContactEvent.Enter, pair));
            else if (pair.Active)
                events.Add((ContactEvent.Stay, pair));
        }
        foreach (var (key, pair) in previous)
            if (!current.ContainsKey(key) && Heard(pair))
                events.Add((ContactEvent.Exit, pair.Ended()));
        // The library's contact order differs from run to run; handlers run in collider order instead.
        events.Sort(InColliderOrder);
    }

    private static readonly Comparison<(ContactEvent Kind, Pair Pair)> InColliderOrder = (x, y) =>
        x.Pair.A.Id != y.Pair.A.Id ? x.Pair.A.Id.CompareTo(y.Pair.A.Id) : x.Pair.B.Id.CompareTo(y.Pair.B.Id);

    private bool Heard(Pair pair) => pair.A.ListensForContacts(step) || pair.B.ListensForContacts(step);

    public void Dispatch()
    {
        foreach (var (kind, pair) in events)
        {
            if (pair.A.Body is null || pair.B.Body is null)
                continue;
            HandlerDispatch.Contact(pair.A, kind, pair);
            HandlerDispatch.Contact(pair.B, kind, pair);
        }
        events.Clear();
    }


    /// <summary>
    /// One pair; points, normal (pushing <see cref="B"/> away from <see cref="A"/>) and impulse as <see cref="B"/> receives them.
    /// </summary>
    internal sealed class Pair
    {
        private readonly List<(Vector3 Point, Vector3 Normal, float Separation)> points = [];

        public Collider A { get; private set; } = null!;
        public Collider B { get; private set; } = null!;
        public Vector3 ImpulseOnB { get; private set; }
        public bool Active { get; private set; }

        public void Reset(Collider a, Collider b)
        {
            A = a;
            B = b;
            ImpulseOnB = Vector3.Zero;
            Active = false;
            points.Clear();
        }
        public IReadOnlyList<(Vector3 Point, Vector3 Normal, float Separation)> Points => points;

        public void Add(ref ContactData data, bool flip)
        {
            ref var body1 = ref data.Body1.Data;
            ref var body2 = ref data.Body2.Data;
            Active |= body1.IsActive || body2.IsActive;
            var sign = flip ? -1f : 1f;
            for (var k = 0; k < 4; k++)
            {
                if ((data.UsageMask & (1u << k)) == 0)
                    continue;
                ref var c = ref Unsafe.Add(ref data.Contact0, k);
                var p1 = body1.Position.ToNumerics() + c.RelativePosition1.ToNumerics();
                var p2 = body2.Position.ToNumerics() + c.RelativePosition2.ToNumerics();
                var normal = c.Normal.ToNumerics();
                var impulse = normal * c.Impulse + c.Tangent1.ToNumerics() * c.TangentImpulse1 + c.Tangent2.ToNumerics() * c.TangentImpulse2;
                ImpulseOnB += impulse * sign;
                points.Add(((p1 + p2) * 0.5f, normal * sign, Vector3.Dot(p2 - p1, normal)));
            }
        }

        /// <summary>The pair as reported when it ends: no points, no impulse.</summary>
        public Pair Ended()
        {
            var ended = new Pair();
            ended.Reset(A, B);
            return ended;
        }

        public Contact For(Collider receiver)
        {
            var isA = receiver == A;
            var other = isA ? B : A;
            var sign = isA ? -1f : 1f;
            var contactPoints = new ContactPoint[points.Count];
            for (var i = 0; i < contactPoints.Length; i++)
            {
                var (point, normal, separation) = points[i];
                contactPoints[i] = new ContactPoint(point, normal * sign, receiver, other, separation);
            }
            var relative = VelocityOf(other) - VelocityOf(receiver);
            return new Contact(receiver, other, relative, ImpulseOnB * sign, contactPoints);
        }

        private static Vector3 VelocityOf(Collider collider) => collider.Body?.VelocityBeforeStep ?? Vector3.Zero;
    }
}
