namespace Pelloro.Engine.Rendering;

/// <summary>
/// The enabled components of one kind in the current host's scene, in the order they were enabled,
/// kept so that the drawing backend and <see cref="Camera.Main"/> need not walk the scene. Entries of an
/// earlier host are dropped when a new host is current. Adding and removing cost the same however many
/// there are (a blast enables hundreds of star renderers in one step); a removal leaves a hole that the
/// next read closes, or the next add once holes are the most of the list (headless, nothing reads it).
/// </summary>
internal sealed class ActiveSet<T> where T : Component
{
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);
    private GameHost? _host;
    private int _holes;

    public void Add(T item)
    {
        Sync();
        if (_holes > _items.Count / 2)
            Compact();
        if (_slots.TryAdd(item, _items.Count))
            _items.Add(item);
    }

    public void Remove(T item)
    {
        Sync();
        if (!_slots.Remove(item, out var slot))
            return;
        _items[slot] = null!;
        _holes++;
    }

    public IReadOnlyList<T> Items
    {
        get
        {
            Sync();
            Compact();
            return _items;
        }
    }

    /// <summary>Closes the holes and drops destroyed entries, keeping the order of the rest.</summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            if (item.IsDestroyed)
            {
                _slots.Remove(item);
                continue;
            }
            if (write != read)
            {
                _items[write] = item;
                _slots[item] = write;
            }
            write++;
        }
        if (write < _items.Count)
            _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    private void Sync()
    {
        if (ReferenceEquals(_host, GameHost.Current))
            return;
        _host = GameHost.Current;
        _items.Clear();
        _slots.Clear();
        _holes = 0;
    }
}
