namespace Pelloro;

/// <summary>
/// Takes an object out of play: onto the "hidden" layer, which meets nothing, with its colliders switched off so
/// that no contact or trigger reaches it any more, whatever the layer table says of "hidden".
/// </summary>
internal static class OutOfPlay
{
    public static readonly int HiddenLayer = Layers.NameToLayer("hidden");

    public static void Take(SceneObject target, bool hideLooks)
    {
        target.Layer = HiddenLayer;
        foreach (var collider in target.GetComponentsInChildren<Collider>(true))
            collider.Enabled = false;
        foreach (var collider in target.GetComponentsInChildren<Collider2D>(true))
            collider.Enabled = false;
        if (!hideLooks)
            return;
        foreach (var renderer in target.GetComponentsInChildren<MeshRenderer>(true))
            renderer.Enabled = false;
    }
}
