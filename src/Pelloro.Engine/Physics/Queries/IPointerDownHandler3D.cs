namespace Pelloro.Engine.Physics.Queries;

/// <summary>A press of the pointer on a 3D collider of this object (or of a child collider of its body).</summary>
public interface IPointerDownHandler3D
{
    void OnPointerDown3D(RaycastHit hit);
}
