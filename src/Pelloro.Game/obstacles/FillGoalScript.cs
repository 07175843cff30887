using System.Numerics;

namespace Pelloro;

/// <summary>
/// The goal of a fill container in its least form: it takes what is poured in when the colour matches or
/// the pour is forced, and counts the amount. The fill containers' own behaviour builds on it.
/// </summary>
public class FillGoalScript : Behaviour
{
    public Color fillColor = Color.White;
    public float filled;

    public virtual bool Fill(Vector3 dir, float amount, Color color, bool force)
    {
        if (color != fillColor && !force)
            return false;
        filled += amount;
        return true;
    }
}
