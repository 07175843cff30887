namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// The 2D outline of a 3D collider on a body's 2D stand-in: what 2D contacts, rays and overlaps see of it.
/// It is not one of the object's components.
/// </summary>
internal sealed class StandInCollider2D : Collider2D
{
    public StandInCollider2D(Collider source)
    {
        Source = source;
        Owner = source.SceneObject;
    }

    public Collider Source { get; }

    internal override int Layer => Source.Layer;

    internal override Transform Placement => Source.Transform;

    internal override void AddShapes(ShapeBuild2D build)
    {
        if (!Source.IsTrigger)
            Source.AddStandInOutline(build);
    }
}
