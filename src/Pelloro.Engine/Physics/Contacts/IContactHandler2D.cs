namespace Pelloro.Engine.Physics.Contacts;

/// <summary>Contacts of the 2D world, for components on either object of a pair. Main thread, after each step.</summary>
public interface IContactHandler2D
{
    void OnContactEnter2D(Contact2D contact) { }
    void OnContactStay2D(Contact2D contact) { }
    void OnContactExit2D(Contact2D contact) { }
}
