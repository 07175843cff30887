namespace Pelloro.Engine.Rendering;

/// <summary>
/// The enabled components of one kind in the current host's scene, in the order they were enabled,
/// kept so that the drawing backend and <see cref="Camera.Main"/> need not walk the scene. Entries of an
/// earlier host are dropped when a new host is current.
/// </summary>
internal sealed class ActiveSet<T> where T : Component
{
    private readonly List<T> _items = [];
    private GameHost? _host;

    public void Add(T item)
    {
        Sync();
        if (!_items.Contains(item))
            _items.Add(item);
    }

    public void Remove(T item)
    {
        Sync();
        _items.Remove(item);
    }

    public IReadOnlyList<T> Items
    {
        get
        {
            Sync();
            _items.RemoveAll(item => item.IsDestroyed);
            return _items;
        }
    }

    private void Sync()
    {
        if (ReferenceEquals(_host, GameHost.Current))
            return;
        _host = GameHost.Current;
        _items.Clear();
    }
}
