namespace Pelloro;

/// <summary>The goal volume of a fill container: what balls of its colour (and water balls of any) pour into.</summary>
public class FillGoalScript : Behaviour
{
    public FillScript? fill;

    /// <summary>True when the container took the amount; the ball that brought it then goes.</summary>
    public bool Fill(System.Numerics.Vector3 dir, float amount, Color color, bool force)
    {
        if (fill is null || !(force || SameColor(color, fill.color)))
            return false;
        fill.Fill(System.Numerics.Vector3.Zero, amount);
        return true;
    }

    private static bool SameColor(Color a, Color b)
    {
        float r = a.r - b.r, g = a.g - b.g, bl = a.b - b.b, al = a.a - b.a;
        return r * r + g * g + bl * bl + al * al < 1e-10f;
    }
}
