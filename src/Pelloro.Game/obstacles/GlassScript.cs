namespace Pelloro;

/// <summary>A see-through glass that fills with coloured liquid; the liquid sloshes when the glass is hit.</summary>
public class GlassScript : FillContainerScript, IContactHandler
{
    public override void Setup()
    {
        TakeColor();
        if (fill is null)
            return;
        fill.UpdateColor(color);
        fill.fill = 0;
    }

    /// <summary>The glass's own splash: a slosh, the particles and a sound, even over a splash still playing.</summary>
    public new void Plask(int amount)
    {
        fill?.Skvalp();
        party?.Emit(amount);
        PlaySplash();
    }

    public void OnContactEnter(Contact contact)
    {
        if (contact.Rigidbody is { } body)
            fill?.Bounce(body.Velocity);
    }
}
