namespace Pelloro.Engine.Scene;

/// <summary>Told whenever its transform, or one above it, changes placement.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
