namespace Pelloro.Engine.Physics.Contacts;

/// <summary>
/// Contacts of the 3D world, for components on either object of a pair (and on the body's object for
/// child colliders). Called on the main thread after each physics step.
/// </summary>
public interface IContactHandler
{
    void OnContactEnter(Contact contact) { }
    void OnContactStay(Contact contact) { }
    void OnContactExit(Contact contact) { }
}
