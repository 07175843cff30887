namespace Pelloro;

/// <summary>The kinds of power-up.</summary>
public enum PowerType
{
    Bomb = 0,
    Large = 1,
    Small = 2,
    Gravity = 3,
}
