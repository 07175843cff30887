namespace Pelloro;

/// <summary>
/// Compares app version texts number by number from the left; a missing number ranks below any
/// present one, so 1.0 is older than 1.0.0.
/// </summary>
public static class AppVersions
{
    public static bool IsOlder(string version, string than)
    {
        if (!System.Version.TryParse(version, out var a) || !System.Version.TryParse(than, out var b))
        {
            Log.Error("Cannot compare app versions \"" + version + "\" and \"" + than + "\"");
            return false;
        }
        return a < b;
    }
}
