namespace Pelloro;

/// <summary>A balloon that a cut pops.</summary>
public class BalloonScript : Behaviour
{
    /// <summary>The live balloons of the level.</summary>
    public static List<BalloonScript> list = new();

    public void Pop()
    {
    }
}
