namespace Pelloro.Desktop;

/// <summary>Where the player's preferences and databases last: the user's data folder unless the command line names one.</summary>
public static class DataFolder
{
    /// <summary>The file a running program holds locked in its data folder.</summary>
    public const string LockFileName = "pelloro.lock";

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

    /// <summary>
    /// Holds the folder for this process until the returned handle is disposed (or the process ends, however it
    /// ends): two programs on one folder would copy their databases through the same names and count each
    /// other's solves away. Null, with the line that says so, when another process holds it. A folder where no
    /// lock can be made (read-only, something else in the lock file's place) is run on unheld, with
    /// <paramref name="message"/> saying so.
    /// </summary>
    public static IDisposable? Hold(string folder, out string message)
    {
        message = "";
        string path = Path.Combine(folder, LockFileName);
        try
        {
            // An exclusive share is an exclusive lock on the file, which the system drops with the process.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            message = $"Pelloro: the data folder {folder} is in use by another Pelloro; close that one first, or give this one another --data folder.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"Pelloro: the data folder {folder} cannot be locked ({e.Message}); a second Pelloro on it would not be stopped.";
            return Stream.Null;
        }
    }

    // The lock refused: EWOULDBLOCK where the share is a lock, the sharing violation where it is the system's own.
    private static bool HeldByAnother(IOException e) => e.HResult is 11 or unchecked((int)0x80070020);
}
