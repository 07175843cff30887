namespace Pelloro.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material slot per submesh (slot 0 for a single mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The filter on the same object, or null.</summary>
    public MeshFilter? Filter => GetComponent<MeshFilter>();

    public override Bounds Bounds =>
        Filter?.SharedMesh is { } mesh ? WorldBounds(mesh.Bounds) : base.Bounds;
}
