using System.Numerics;

namespace Pelloro.Engine.Tests;

/// <summary>
/// Records every contact and trigger report its object gets, as "enter:Other" lines, and a copy of each
/// entering contact (a report is only good for the call it is given to).
/// </summary>
internal sealed class ContactRecorder : Component, IContactHandler, ITriggerHandler, IContactHandler2D, ITriggerHandler2D
{
    public List<string> Lines { get; } = [];
    public List<ContactCopy> Contacts { get; } = [];
    public List<ContactCopy2D> Contacts2D { get; } = [];

    public int Count(string line) => Lines.Count(l => l == line);

    public void OnContactEnter(Contact contact) { Lines.Add("enter:" + contact.Collider.Name); Contacts.Add(new ContactCopy(contact)); }
    public void OnContactStay(Contact contact) => Lines.Add("stay:" + contact.Collider.Name);
    public void OnContactExit(Contact contact) => Lines.Add("exit:" + contact.Collider.Name);
    public void OnTriggerEnter(Collider other) => Lines.Add("trigger-enter:" + other.Name);
    public void OnTriggerStay(Collider other) => Lines.Add("trigger-stay:" + other.Name);
    public void OnTriggerExit(Collider other) => Lines.Add("trigger-exit:" + other.Name);
    public void OnContactEnter2D(Contact2D contact) { Lines.Add("enter2d:" + contact.Collider.Name); Contacts2D.Add(new ContactCopy2D(contact)); }
    public void OnContactStay2D(Contact2D contact) => Lines.Add("stay2d:" + contact.Collider.Name);
    public void OnContactExit2D(Contact2D contact) => Lines.Add("exit2d:" + contact.Collider.Name);
    public void OnTriggerEnter2D(Collider2D other) => Lines.Add("trigger-enter2d:" + other.Name);
    public void OnTriggerStay2D(Collider2D other) => Lines.Add("trigger-stay2d:" + other.Name);
    public void OnTriggerExit2D(Collider2D other) => Lines.Add("trigger-exit2d:" + other.Name);
}

/// <summary>What a 3D contact report said when it was given.</summary>
internal sealed class ContactCopy(Contact contact)
{
    private readonly ContactPoint[] _points = [.. contact.Contacts];

    public Collider ThisCollider { get; } = contact.ThisCollider;
    public Rigidbody? Rigidbody { get; } = contact.Rigidbody;
    public Vector3 RelativeVelocity { get; } = contact.RelativeVelocity;
    public Vector3 Impulse { get; } = contact.Impulse;
    public int ContactCount => _points.Length;

    public ContactPoint GetContact(int index) => _points[index];
}

/// <summary>What a 2D contact report said when it was given.</summary>
internal sealed class ContactCopy2D(Contact2D contact)
{
    private readonly ContactPoint2D[] _points = [.. contact.Contacts];

    public Rigidbody2D? Rigidbody { get; } = contact.Rigidbody;
    public Vector2 RelativeVelocity { get; } = contact.RelativeVelocity;

    public ContactPoint2D GetContact(int index) => _points[index];
}
