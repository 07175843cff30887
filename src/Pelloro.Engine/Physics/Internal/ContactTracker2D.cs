/*
 * Compares the collider pairs touching after this step with those of the step before, and reports
 * the differences to both colliders' handlers. Collect must run after the library's step; it fills
 * a queue of events that Dispatch then delivers and empties. Several library contacts between the
 * same two colliders merge into one Pair, which later fills each receiver's contact from that
 * receiver's side. Pair objects are recycled between steps.
 */
using System.Numerics;
using LibraryContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Enter, stay and exit of 2D pairs from the library's contact list after each step: a pair touches while
/// the library says so (sleeping pairs too). Pairs with a trigger are trigger pairs.
/// </summary>
internal sealed class ContactTracker2D(World2D world)
{
    private Dictionary<PairKey, Pair> _current = [];
    private Dictionary<PairKey, Pair> _previous = [];
    private readonly List<(ContactEvent Kind, Pair Pair)> _events = [];
    private readonly Stack<Pair> _spare = [];

    /// <summary>
    /// After the swap, _current holds the pairs from two steps ago, so only those are recycled.
    /// Last step's pairs stay intact for the comparison, and pairs that ended last step are reused
    /// only now, after their exit events.
    /// </summary>
    public void Collect()
    {
        (_previous, _current) = (_current, _previous);
        foreach (var pair in _current.Values)
            _spare.Push(pair);
        _current.Clear();
        _events.Clear();
        var head = world.Library.ContactList;
        // The contact list is a ring whose head is only a marker, so the walk ends on coming back
        // to it.
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D first || c.FixtureB.Tag is not Collider2D second || first == second)
                continue;
            var key = PairKey.Of(first.Id, second.Id);
            if (!_current.TryGetValue(key, out var pair))
            {
                pair = _spare.Count > 0 ? _spare.Pop() : new Pair();
                // The lower id becomes A whichever way round the library lists the fixtures: ids 7
                // and 3 give A = 3, B = 7, and the normal is flipped.
                pair.Reset(first.Id < second.Id ? first : second, first.Id < second.Id ? second : first);
                _current.Add(key, pair);
            }
            pair.Add(c, flip: pair.A != first);
        }
        foreach (var (key, pair) in _current)
            _events.Add((_previous.ContainsKey(key) ? ContactEvent.Stay : ContactEvent.Enter, pair));
        foreach (var (key, pair) in _previous)
            if (!_current.ContainsKey(key))
                _events.Add((ContactEvent.Exit, pair.Ended()));
    }

    public void Dispatch()
    {
        foreach (var (kind, pair) in _events)
        {
            // A handler called earlier in this loop may have taken a collider off its body.
            if (pair.A.Body is null || pair.B.Body is null)
                continue;
            if (pair.IsTrigger)
            {
                HandlerDispatch.Trigger2D(pair.A, pair.B, kind);
                HandlerDispatch.Trigger2D(pair.B, pair.A, kind);
            }
            else
            {
                HandlerDispatch.Contact2D(pair.A, kind, pair);
                HandlerDispatch.Contact2D(pair.B, kind, pair);
            }
        }
        _events.Clear();
    }

    /// <summary>One pair; points and normals (pushing <see cref="B"/> away from <see cref="A"/>).</summary>
    internal sealed class Pair
    {
        private readonly List<(Vector2 Point, Vector2 Normal)> _points = [];

        public Collider2D A { get; private set; } = null!;
        public Collider2D B { get; private set; } = null!;
        public bool IsTrigger => A.IsTrigger || B.IsTrigger;

        public void Reset(Collider2D a, Collider2D b)
        {
            A = a;
            B = b;
            _points.Clear();
        }

        public void Add(LibraryContact contact, bool flip)
        {
            contact.GetWorldManifold(out var normal, out var worldPoints);
            var n = normal.ToNumerics() * (flip ? -1f : 1f);
            var count = contact.Manifold.PointCount;
            for (var i = 0; i < count; i++)
                _points.Add((worldPoints[i].ToNumerics(), n));
        }

        /// <summary>The pair as reported when it ends: no points.</summary>
        public Pair Ended()
        {
            Reset(A, B);
            return this;
        }

        public void Fill(Contact2D contact, Collider2D receiver)
        {
            var isA = receiver == A;
            var other = isA ? B : A;
            // Each receiver gets the normal that pushes it away from the other: a stored (0, 1)
            // reaches A as (0, -1) and B unchanged.
            var sign = isA ? -1f : 1f;
            var contactPoints = contact.Set(receiver, other, Velocity(other) - Velocity(receiver));
            foreach (var (point, normal) in _points)
            {
                var relative = PointVelocity(other, point) - PointVelocity(receiver, point);
                contactPoints.Add(new ContactPoint2D(point, normal * sign, relative, receiver, other));
            }
        }

        /// <summary>
        /// Uses the speed from before the step, as the solver has already changed the current one;
        /// a collider without a body counts as still.
        /// </summary>
        private static Vector2 Velocity(Collider2D collider) => collider.Body?.VelocityBeforeStep ?? Vector2.Zero;

        private static Vector2 PointVelocity(Collider2D collider, Vector2 point) =>
            collider.Body?.PointVelocityBeforeStep(point) ?? Vector2.Zero;
    }
}
