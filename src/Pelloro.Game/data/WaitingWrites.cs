namespace Pelloro;

/// <summary>
/// Progress writes the player file refused (a full disk), kept until each is stored. Every write of one key
/// (a level's progress row) sets the whole row, so a later write of a key takes the place of the one still
/// waiting: the row is stored once, in its latest state, at the place in the order where its first write failed.
/// Main thread only.
/// </summary>
internal sealed class WaitingWrites
{
    private readonly List<Entry> _entries = [];

    private sealed class Entry(string key, object value, Func<bool> write)
    {
        public readonly string Key = key;
        public object Value = value;
        public Func<bool> Write = write;
    }

    public int Count => _entries.Count;

    /// <summary>The value the waiting write of <paramref name="key"/> will store; null when none waits.</summary>
    public T? Value<T>(string key) where T : class => _entries.Find(e => e.Key == key)?.Value as T;

    /// <summary>Keeps <paramref name="write"/> of <paramref name="value"/> in the place of the key's waiting write, or last.</summary>
    public void Keep(string key, object value, Func<bool> write)
    {
        var entry = _entries.Find(e => e.Key == key);
        if (entry == null)
        {
            _entries.Add(new Entry(key, value, write));
            return;
        }
        entry.Value = value;
        entry.Write = write;
    }

    /// <summary>
    /// Stores the waiting writes in the order they were kept, stopping at the first that is refused again so none
    /// passes another; <paramref name="stored"/> is told the value of each once it is stored. True when none waits.
    /// </summary>
    public bool WriteAll(Action<object> stored)
    {
        while (_entries.Count > 0)
        {
            var first = _entries[0];
            if (!first.Write())
                return false;
            _entries.RemoveAt(0);
            stored(first.Value);
        }
        return true;
    }

    /// <summary>The keys still waiting, in their order.</summary>
    public IEnumerable<string> Keys => _entries.Select(e => e.Key);
}
