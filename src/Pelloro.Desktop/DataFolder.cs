namespace Pelloro.Desktop;

/// <summary>Where the player's preferences and databases last: the user's data folder unless the command line names one.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/pelloro, else ~/.local/share/pelloro.</summary>
    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "pelloro");
    }

    /// <summary>The folder, created when missing; null with the reason when it cannot be had.</summary>
    public static string? Prepare(string? requested, out string error)
    {
        error = "";
        string path = Path.GetFullPath(requested ?? Default());
        try
        {
            if (File.Exists(path))
            {
                error = $"Pelloro: the data folder {path} is a file.";
                return null;
            }
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Pelloro: cannot create the data folder {path}: {e.Message}";
            return null;
        }
    }
}
