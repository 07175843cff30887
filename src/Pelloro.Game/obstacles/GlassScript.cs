namespace Pelloro;

/// <summary>A glass container.</summary>
public class GlassScript : FillContainerScript
{
    public override void Setup()
    {
    }
}
