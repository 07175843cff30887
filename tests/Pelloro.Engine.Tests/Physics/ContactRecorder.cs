namespace Pelloro.Engine.Tests;

/// <summary>Records every contact and trigger report its object gets, as "enter:Other" lines.</summary>
internal sealed class ContactRecorder : Component, IContactHandler, ITriggerHandler, IContactHandler2D, ITriggerHandler2D
{
    public List<string> Lines { get; } = [];
    public List<Contact> Contacts { get; } = [];
    public List<Contact2D> Contacts2D { get; } = [];

    public int Count(string line) => Lines.Count(l => l == line);

    public void OnContactEnter(Contact contact) { Lines.Add("enter:" + contact.Collider.Name); Contacts.Add(contact); }
    public void OnContactStay(Contact contact) => Lines.Add("stay:" + contact.Collider.Name);
    public void OnContactExit(Contact contact) => Lines.Add("exit:" + contact.Collider.Name);
    public void OnTriggerEnter(Collider other) => Lines.Add("trigger-enter:" + other.Name);
    public void OnTriggerStay(Collider other) => Lines.Add("trigger-stay:" + other.Name);
    public void OnTriggerExit(Collider other) => Lines.Add("trigger-exit:" + other.Name);
    public void OnContactEnter2D(Contact2D contact) { Lines.Add("enter2d:" + contact.Collider.Name); Contacts2D.Add(contact); }
    public void OnContactStay2D(Contact2D contact) => Lines.Add("stay2d:" + contact.Collider.Name);
    public void OnContactExit2D(Contact2D contact) => Lines.Add("exit2d:" + contact.Collider.Name);
    public void OnTriggerEnter2D(Collider2D other) => Lines.Add("trigger-enter2d:" + other.Name);
    public void OnTriggerStay2D(Collider2D other) => Lines.Add("trigger-stay2d:" + other.Name);
    public void OnTriggerExit2D(Collider2D other) => Lines.Add("trigger-exit2d:" + other.Name);
}
