namespace Pelloro;

/// <summary>The glowing skin of a fire board.</summary>
public class FireBoardScript : Behaviour
{
    public Renderer? thisRenderer;

    private FireGlow glow;

    public float glowAngle => glow.angle;

    protected override void OnStart() => glow.Start();

    protected override void OnFrame() => glow.Step(thisRenderer);
}
