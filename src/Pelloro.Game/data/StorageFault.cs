namespace Pelloro;

/// <summary>
/// What is wrong with the game's data files, in the words the player is told once: no space left, a folder that
/// cannot be written, something else standing where a file must be, or a damaged progress file saved into a
/// fresh one. Each names the place it is about.
/// </summary>
internal sealed record StorageFault(string Title, string Body)
{
    public const string NoSpaceTitle = "Storage full";
    public const string NotWritableTitle = "Data folder not writable";
    public const string InTheWayTitle = "Data file blocked";
    public const string DamagedTitle = "Progress repaired";

    // The folder and the file are named apart: a popup line breaks between words, never inside a path.
    public static StorageFault NoSpace(string folder, string? file) =>
        new(NoSpaceTitle, "There is no space left on this device for " + (file == null ? "the game's files" : "the game's file " + file) + " in " + folder
            + ". Please free up some storage space and start the game again.");

    /// <summary>The game's content could not be installed for lack of space: nothing can be played until there is room for it.</summary>
    public static StorageFault NoSpaceToInstall(string folder, long bytes) =>
        new(NoSpaceTitle, "The game needs about " + Math.Max(1, (bytes + (1 << 20) - 1) >> 20) + " MB of storage space to install, and there is not enough left on this device in "
            + folder + ". Please free up some storage space and start the game again.");

    public static StorageFault NotWritable(string folder) =>
        new(NotWritableTitle, "The game cannot write to its data folder " + folder + ", so nothing you do is saved. Please make the folder writable and start the game again.");

    public static StorageFault InTheWay(string path) =>
        new(InTheWayTitle, "The game cannot open its file " + Path.GetFileName(path) + " in " + Folder(path)
            + ": something else stands there, or the file may not be read. Please move it away or let the game read it, and start the game again.");

    /// <summary>What progress made while something stands in the way of the player file waits for, under the progress popup's title.</summary>
    public static string ProgressWaitsFor(string path) =>
        "Your progress could not be saved on this device yet: the game cannot open its file " + Path.GetFileName(path) + " in "
        + Folder(path) + ". Move away what stands there, or let the game read it, before you close the game: it keeps trying until then.";

    // The kept file's dated name is longer than a popup line; the log names it.
    public static StorageFault Damaged(string aside) =>
        new(DamagedTitle, "Your progress file on this device was damaged. Everything that could still be read was kept, and the damaged file was kept beside it in "
            + Folder(aside) + ".");

    /// <summary>The storage fault a failed file operation on <paramref name="path"/> stands for; null for any other failure.</summary>
    public static StorageFault? Of(Exception e, string path) => e switch
    {
        UnauthorizedAccessException => NotWritable(Folder(path)),
        IOException io when (io.HResult & 0xFFFF) is NoSpaceLeft or DiskQuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull => NoSpace(Folder(path), Path.GetFileName(path)),
        IOException io when (io.HResult & 0xFFFF) is ReadOnlyFileSystem => NotWritable(Folder(path)),
        _ => null,
    };

    /// <summary>Whether a statement's failure is one of storage (the file cannot be written or opened), which repeats on every statement.</summary>
    public static bool IsStorage(int sqliteCode) => sqliteCode is SqliteReadOnly or SqliteIoError or SqliteFull or SqliteCantOpen;

    /// <summary>Finds the fault of the data folder at start; a test puts a folder that cannot be written in its place.</summary>
    internal static Func<string, StorageFault?> CheckFolder = OfFolder;

    /// <summary>The fault of a data folder that cannot be written; null when a file can be made in it.</summary>
    public static StorageFault? OfFolder(string folder)
    {
        var probe = Path.Combine(folder, ".write-probe-" + Environment.ProcessId);
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
                return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Of(e, probe) switch
            {
                { Title: NoSpaceTitle } => NoSpace(folder, null),
                { } fault => fault,
                null => Directory.Exists(folder) ? null : NotWritable(folder),
            };
        }
    }

    private static string Folder(string path) => Path.GetDirectoryName(path) ?? path;

    // The errors as .NET hands them over: errno values on Unix, Win32 codes on Windows.
    private const int NoSpaceLeft = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int DiskQuotaExceeded = 122;
    private const int WindowsDiskFull = 112;
    private const int WindowsHandleDiskFull = 39;

    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
}
