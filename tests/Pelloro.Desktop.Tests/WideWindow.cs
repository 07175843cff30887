using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>The game's main scene in a landscape window, twice as wide as the design's shape allows for.</summary>
public static class WideWindow
{
    public const string SceneName = "Wide window";
    public const int Width = 960;
    public const int Height = 540;

    /// <summary>Widens the program's window, then builds the main scene with that level open as a deep link opens it.</summary>
    public static void Build(int levelId)
    {
        Raylib.SetWindowSize(Width, Height);
        MainScene.Build(levelId);
    }
}
