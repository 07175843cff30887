using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Turns the library's contacts after a step into enter, stay and exit per pair of colliders. A pair
/// that sleeps stays in contact without stay reports; it ends when it is no longer in the library's list.
/// Only pairs with a contact handler on either side are followed: a handler added during a contact hears it begin.
/// While no collider of the world has a handler, the library's contacts are not read at all.
/// </summary>
internal sealed class ContactTracker3D(World3D world)
{
    private Dictionary<PairKey, Pair> _current = [];
    private Dictionary<PairKey, Pair> _previous = [];
    private readonly List<(ContactEvent Kind, Pair Pair)> _events = [];
    private readonly Stack<Pair> _spare = [];
    private readonly List<Collider> _colliders = [];

    private int _step;
    private readonly SceneWorld _scene = SceneWorld.Current;

    // What the last look at every collider found, and the followed colliders and the scene's components it saw:
    // while neither changed, no collider can have gained or lost a contact handler.
    private bool _anyListened;
    private int _followChanges;
    private int _seenFollowChanges = -1;
    private int _seenTreeChanges = -1;

    /// <summary>A collider now on a body of this world.</summary>
    public void Follow(Collider collider)
    {
        collider.TrackedIndex = _colliders.Count;
        _colliders.Add(collider);
        _followChanges++;
    }

    public void Forget(Collider collider)
    {
        var index = collider.TrackedIndex;
        if (index < 0)
            return;
        var last = _colliders[^1];
        _colliders[index] = last;
        last.TrackedIndex = index;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.TrackedIndex = -1;
        _followChanges++;
    }

    public void Collect()
    {
        _step++;
        (_previous, _current) = (_current, _previous);
        foreach (var pair in _current.Values)
            _spare.Push(pair);
        _current.Clear();
        _events.Clear();
        if (AnyListens())
            Gather();
        foreach (var (key, pair) in _current)
        {
            if (!_previous.ContainsKey(key))
                _events.Add((ContactEvent.Enter, pair));
            else if (pair.Active)
                _events.Add((ContactEvent.Stay, pair));
        }
        foreach (var (key, pair) in _previous)
            if (!_current.ContainsKey(key) && Heard(pair))
                _events.Add((ContactEvent.Exit, pair.Ended()));
        // The library's contact order differs from run to run; handlers run in collider order instead.
        _events.Sort(InColliderOrder);
    }

    // One pass over the colliders is far cheaper than finding the two colliders of every contact.
    private bool AnyListens()
    {
        if (!_anyListened && _seenFollowChanges == _followChanges && _seenTreeChanges == _scene.TreeChanges)
            return false;
        _seenFollowChanges = _followChanges;
        _seenTreeChanges = _scene.TreeChanges;
        _anyListened = false;
        foreach (var collider in _colliders)
            if (collider.ListensForContacts(_step))
                return _anyListened = true;
        return false;
    }

    private void Gather()
    {
        foreach (ref var data in world.Library.RawData.Contacts)
        {
            if (data.UsageMask == 0)
                continue;
            var first = world.ColliderOf(data.Key.Key1);
            var second = world.ColliderOf(data.Key.Key2);
            if (first is null || second is null || !(first.ListensForContacts(_step) || second.ListensForContacts(_step)))
                continue;
            var key = PairKey.Of(first.Id, second.Id);
            if (!_current.TryGetValue(key, out var pair))
            {
                pair = _spare.Count > 0 ? _spare.Pop() : new Pair();
                pair.Reset(first.Id < second.Id ? first : second, first.Id < second.Id ? second : first);
                _current.Add(key, pair);
            }
            pair.Add(ref data, flip: pair.A != first);
        }
    }

    private static readonly Comparison<(ContactEvent Kind, Pair Pair)> InColliderOrder = (x, y) =>
        x.Pair.A.Id != y.Pair.A.Id ? x.Pair.A.Id.CompareTo(y.Pair.A.Id) : x.Pair.B.Id.CompareTo(y.Pair.B.Id);

    private bool Heard(Pair pair) => pair.A.ListensForContacts(_step) || pair.B.ListensForContacts(_step);

    public void Dispatch()
    {
        foreach (var (kind, pair) in _events)
        {
            if (pair.A.Body is null || pair.B.Body is null)
                continue;
            HandlerDispatch.Contact(pair.A, kind, pair);
            HandlerDispatch.Contact(pair.B, kind, pair);
        }
        _events.Clear();
    }


    /// <summary>
    /// One pair; points, normal (pushing <see cref="B"/> away from <see cref="A"/>) and impulse as <see cref="B"/> receives them.
    /// </summary>
    internal sealed class Pair
    {
        private readonly List<(Vector3 Point, Vector3 Normal, float Separation)> _points = [];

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
            _points.Clear();
        }
        public IReadOnlyList<(Vector3 Point, Vector3 Normal, float Separation)> Points => _points;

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
                _points.Add(((p1 + p2) * 0.5f, normal * sign, Vector3.Dot(p2 - p1, normal)));
            }
        }

        /// <summary>The pair as reported when it ends: no points, no impulse. It is no longer in contact, so it keeps no points of its own.</summary>
        public Pair Ended()
        {
            Reset(A, B);
            return this;
        }

        public void Fill(Contact contact, Collider receiver)
        {
            var isA = receiver == A;
            var other = isA ? B : A;
            var sign = isA ? -1f : 1f;
            var relative = VelocityOf(other) - VelocityOf(receiver);
            var contactPoints = contact.Set(receiver, other, relative, ImpulseOnB * sign);
            foreach (var (point, normal, separation) in _points)
                contactPoints.Add(new ContactPoint(point, normal * sign, receiver, other, separation));
        }

        private static Vector3 VelocityOf(Collider collider) => collider.Body?.VelocityBeforeStep ?? Vector3.Zero;
    }
}
