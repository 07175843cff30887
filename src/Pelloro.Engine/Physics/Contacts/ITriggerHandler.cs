namespace Pelloro.Engine.Physics.Contacts;

/// <summary>Triggers of the 3D world: called for both objects of a pair with the other collider.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
