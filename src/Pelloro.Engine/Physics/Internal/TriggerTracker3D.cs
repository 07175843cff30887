namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// Trigger pairs of the 3D world: the pair filter reports each overlapping pair during a step, and the
/// sets of two steps give enter, stay and exit. A pair whose bodies all sleep is not tested by the library,
/// so it is kept as it was.
/// </summary>
internal sealed class TriggerTracker3D
{
    private Dictionary<PairKey, (Collider A, Collider B)> _now = [];
    private Dictionary<PairKey, (Collider A, Collider B)> _before = [];
    private readonly List<(ContactEvent Kind, Collider A, Collider B)> _events = [];

    public void BeginStep()
    {
        (_before, _now) = (_now, _before);
        _now.Clear();
    }

    public void Seen(Collider a, Collider b) => _now.TryAdd(PairKey.Of(a.Id, b.Id), (a, b));

    public void Collect()
    {
        _events.Clear();
        foreach (var (key, pair) in _now)
            _events.Add((_before.ContainsKey(key) ? ContactEvent.Stay : ContactEvent.Enter, pair.A, pair.B));
        foreach (var (key, pair) in _before)
        {
            if (_now.ContainsKey(key))
                continue;
            if (Asleep(pair.A) && Asleep(pair.B) && pair.A.Body is not null && pair.B.Body is not null)
                _now.Add(key, pair);
            else
                _events.Add((ContactEvent.Exit, pair.A, pair.B));
        }
        // Pairs come from the library in an order that differs from run to run; handlers run in collider order.
        _events.Sort((x, y) => PairKey.Of(x.A.Id, x.B.Id).CompareTo(PairKey.Of(y.A.Id, y.B.Id)));
    }

    public void Dispatch()
    {
        foreach (var (kind, a, b) in _events)
        {
            if (a.Body is null || b.Body is null)
                continue;
            HandlerDispatch.Trigger(a, b, kind);
            HandlerDispatch.Trigger(b, a, kind);
        }
        _events.Clear();
    }


    private static bool Asleep(Collider collider) => collider.Body is { } body && (body.IsStatic || !body.Jitter.IsActive);
}
