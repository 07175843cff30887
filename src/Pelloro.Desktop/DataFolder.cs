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
    /// other's solves away. A lock file that cannot be written (made immutable, in a folder that cannot be written) is
    /// locked through a handle that only reads it. Null, with the one line that says so, when another process holds it
    /// (<paramref name="inUse"/>) or when no lock can be taken at all (something else in the lock file's place, no lock
    /// file and none can be made): a program that could not stop a second one is not started.
    /// </summary>
    public static IDisposable? Hold(string folder, out string message, out bool inUse)
    {
        message = "";
        inUse = false;
        string path = Path.Combine(folder, LockFileName);
        Exception refusal;
        try
        {
            // An exclusive share is an exclusive lock on the file, which the system drops with the process.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = e;
        }
        if (refusal is not IOException first || !HeldByAnother(first))
        {
            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refusal = e is IOException again && HeldByAnother(again) ? again : refusal;
            }
        }
        if (refusal is IOException held && HeldByAnother(held))
        {
            inUse = true;
            message = $"Pelloro: the data folder {folder} is in use by another Pelloro; close that one first, or give this one another --data folder.";
            return null;
        }
        string why = Directory.Exists(path) ? "a folder stands there" : refusal.Message;
        message = $"Pelloro: the lock file {path} cannot be taken ({why}), so a second Pelloro on the folder would not be stopped; move it away or give another --data folder.";
        return null;
    }

    // The lock refused: EWOULDBLOCK where the share is a lock, the sharing violation where it is the system's own.
    private static bool HeldByAnother(IOException e) => e.HResult is 11 or unchecked((int)0x80070020);
}
