using System.Runtime.InteropServices;

namespace Pelloro.Engine.Device;

/// <summary>
/// What stands at a path where a file of the game's must be, told without opening it: opening a named pipe waits for
/// a writer, for ever when none comes, and a device such as /dev/zero reads without end. Links are followed.
/// </summary>
public static partial class FileKind
{
    /// <summary>
    /// What stands at <paramref name="path"/> when it is there and is neither a regular file nor a folder ("a named
    /// pipe", "a device", "a socket"); null for a regular file, a folder or nothing. A path the system cannot look
    /// at counts as a file, so the open that follows says why.
    /// </summary>
    public static string? NotAFile(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path) || Stat(path, out var status) != 0)
            return null;
        return (status.Mode & TypeMask) switch
        {
            Regular => null,
            NamedPipe => "a named pipe",
            CharacterDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => "something that is no file",
        };
    }

    // The file type bits of the runtime's own portable status record (the same on every Unix it runs on).
    private const int TypeMask = 0xF000;
    private const int NamedPipe = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Socket = 0xC000;

    // The runtime's portable status of a path (its native System.Native library, loaded in every process on Unix);
    // only its first fields are read, and the record is given room beyond its size.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct Status
    {
        [FieldOffset(4)]
        public int Mode;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, out Status status);
}
