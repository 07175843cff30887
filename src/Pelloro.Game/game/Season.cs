namespace Pelloro;

/// <summary>Which set of object templates a level's obstacles use.</summary>
public enum Season
{
    Obstacles = 0,
    Cartoon = 1,
    Food = 2,
}
