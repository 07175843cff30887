namespace Pelloro.Engine.Physics.Contacts;

/// <summary>Triggers of the 2D world: called for both objects of a pair with the other collider.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
