/*
 * Keeps loaded templates in a dictionary keyed by case-sensitive name. getPrefab answers from it
 * and falls back to LoadPrefab, which by itself stores nothing; unloading only forgets entries, so
 * the next request loads again.
 */
namespace Pelloro;

/// <summary>The one way to an object template by its resource path: loaded on first use, then kept.</summary>
public class PrefabManager : Behaviour
{
    public static PrefabManager? instance;

    private readonly Dictionary<string, SceneObject> _prefabs = new(StringComparer.Ordinal);

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // A newer manager may already hold the slot, and destroying an older one must not clear
        // it.
        if (instance == this)
            instance = null;
    }

    public SceneObject? getPrefab(string name)
    {
        if (_prefabs.TryGetValue(name, out var cached) && cached)
            return cached;
        var loaded = LoadPrefab(name);
        // A failed load is not stored, so the next request tries again.
        if (loaded)
            _prefabs[name] = loaded!;
        return loaded;
    }

    public SceneObject? LoadPrefab(string name) => Templates.Load(name);

    public void preloadPrefabs(List<string> names)
    {
        foreach (var name in names)
            getPrefab(name);
    }

    public void unloadPrefabs(List<string> names)
    {
        foreach (var name in names)
            _prefabs.Remove(name);
    }

    public void clearCache() => _prefabs.Clear();

    internal int CachedCount => _prefabs.Count;
}
