namespace Pelloro.Engine.Scene;

/// <summary>
/// Object templates by resource path ("Balls/Ball", "GoalParty"; exact, case-sensitive). A template is
/// built by its registered builder on first use and kept outside the scene; copies are made with
/// <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>. Main thread only.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Action<SceneObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> Built = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder that fills a template's root object.</summary>
    public static void Register(string path, Action<SceneObject> build)
    {
        Builders[path] = build;
        Built.Remove(path);
    }

    /// <summary>The template's root, built on first use; null when no template has that path (not logged: callers decide).</summary>
    public static SceneObject? Load(string path)
    {
        if (Built.TryGetValue(path, out var template) && !template.Destroyed)
            return template;
        if (!Builders.TryGetValue(path, out var build))
            return null;
        int slash = path.LastIndexOf('/');
        SceneWorld.TemplateBuildDepth++;
        try
        {
            template = new SceneObject(slash < 0 ? path : path[(slash + 1)..]);
            build(template);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        finally
        {
            SceneWorld.TemplateBuildDepth--;
        }
        Built[path] = template;
        return template;
    }

    public static bool Exists(string path) => Builders.ContainsKey(path);
}
