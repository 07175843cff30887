namespace Pelloro;

/// <summary>
/// Marks a solid collider of a basket, so a ball that touches it knows whose basket it hit. A mini ball that
/// touches it loses all its motion constraints, so it can tumble into the cup; later touches change nothing more.
/// </summary>
public class BasketPart : Behaviour, IContactHandler
{
    public BasketScript? basket;

    public void OnContactEnter(Contact contact)
    {
        if (contact.SceneObject.GetComponent<MiniBallScript>() is { thisRigidbody: { } body })
            body.Constraints = RigidbodyConstraints.None;
    }
}
