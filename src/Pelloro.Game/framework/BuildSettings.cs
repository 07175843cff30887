namespace Pelloro;

/// <summary>Build-wide facts of the game.</summary>
public static class BuildSettings
{
    public const string ProductName = "Pelloro";
}
