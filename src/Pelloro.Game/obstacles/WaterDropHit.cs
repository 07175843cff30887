namespace Pelloro;

/// <summary>On a worn water drop: a contact of the drop that begins squishes its wearer.</summary>
public class WaterDropHit : Behaviour, IContactHandler
{
    public WaterDropScript? water;

    public void OnContactEnter(Contact contact)
    {
        if (water && contact.ContactCount > 0)
            water!.Squish(contact.GetContact(0).Normal * contact.RelativeVelocity.Length());
    }
}
