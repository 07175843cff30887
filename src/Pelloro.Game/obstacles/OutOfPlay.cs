namespace Pelloro;

/// <summary>
/// Takes an object out of play: onto the "hidden" layer, which meets nothing, with its colliders switched off so
/// that no contact or trigger reaches it any more, whatever the layer table says of "hidden".
/// </summary>
internal static class OutOfPlay
{
    public static readonly int HiddenLayer = Layers.NameToLayer("hidden");

    // One list for every call (main thread only): many bombs can go off in one step.
    private static readonly List<Component> Parts = [];

    public static void Take(SceneObject target, bool hideLooks)
    {
        target.Layer = HiddenLayer;
        target.GetComponentsInChildren(Parts, includeInactive: true);
        // The 3D colliders first, then the 2D ones, each in tree order: the physics worlds see them leave as always.
        foreach (var part in Parts)
            if (part is Collider)
                part.Enabled = false;
        foreach (var part in Parts)
            if (part is Collider2D)
                part.Enabled = false;
        if (hideLooks)
            foreach (var part in Parts)
                if (part is MeshRenderer)
                    part.Enabled = false;
        Parts.Clear();
    }
}
