namespace Pelloro;

/// <summary>A power-up that a ball picks up.</summary>
public class PowerUpScript : Behaviour
{
    public PowerType powerIndex;
    public int totalSteps;

    public void Setup(PowerType powerIndex, int totalSteps)
    {
        this.powerIndex = powerIndex;
        this.totalSteps = totalSteps;
    }
}
