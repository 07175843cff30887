namespace Pelloro;

/// <summary>The glowing skin of a fire board.</summary>
public class FireBoardScript : Behaviour
{
    public Renderer? thisRenderer;

    private FireGlow _glow;

    public float glowAngle => _glow.angle;

    protected override void OnStart() => _glow.Start();

    protected override void OnFrame() => _glow.Step(thisRenderer);
}
