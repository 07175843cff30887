namespace Pelloro;

/// <summary>A fixed wall or floor of a glass: it hands the hits it takes to its glass, which sits on the object above.</summary>
public class GlassWall : Behaviour, IContactHandler
{
    public GlassScript? glass;

    public void OnContactEnter(Contact contact) => glass?.OnContactEnter(contact);
}
