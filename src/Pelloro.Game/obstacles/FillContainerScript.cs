namespace Pelloro;

/// <summary>A container that balls or drops fill.</summary>
public class FillContainerScript : Behaviour
{
    public virtual void Setup()
    {
    }
}
