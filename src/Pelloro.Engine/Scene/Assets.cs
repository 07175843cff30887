namespace Pelloro.Engine.Scene;

/// <summary>Textures, materials, sprites, clips and text assets by resource path (exact, case-sensitive).</summary>
public static class Assets
{
    private static readonly Dictionary<string, object> ByPath = new(StringComparer.Ordinal);

    public static void Register<T>(string path, T asset) where T : class => ByPath[path] = asset;

    /// <summary>The asset of that path and type; null when missing or of another type.</summary>
    public static T? Load<T>(string path) where T : class => ByPath.TryGetValue(path, out var asset) ? asset as T : null;

    public static bool Exists(string path) => ByPath.ContainsKey(path);
}
