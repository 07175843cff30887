namespace Pelloro.Engine.Services.Quality;

/// <summary>
/// The rendering quality the game asks for: a level (0 best), a cap on shader detail, and which graphics
/// interface the device runs. The desktop program reads them when it draws.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] Names = ["High", "Medium", "Low"];

    public static int Level { get; private set; }

    /// <summary>The highest shader level of detail drawn (no limit by default).</summary>
    public static int MaximumShaderLod { get; set; } = int.MaxValue;

    /// <summary>Whether the device draws through Vulkan; the desktop program does not (setting "graphics.vulkan").</summary>
    public static bool UsesVulkan => Settings.GetBool("graphics.vulkan", false);

    public static void SetLevel(int level) => Level = Math.Clamp(level, 0, Names.Length - 1);

    public static void Reset()
    {
        Level = 0;
        MaximumShaderLod = int.MaxValue;
    }
}
