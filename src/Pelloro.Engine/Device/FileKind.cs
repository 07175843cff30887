using System.Runtime.InteropServices;

namespace Pelloro.Engine.Device;

/// <summary>
/// What stands at a path where a file of the game's must be, told without opening it: opening a named pipe waits for
/// a writer, for ever when none comes, and a device such as /dev/zero reads without end. Links are followed.
/// </summary>
/// <remarks>
/// The runtime's public surface tells a folder from a file and nothing more (its tar writer tells a path's type, but
/// keeps a handle on every regular file it looks at), so the type is asked of the system itself through statx, whose
/// record is laid out alike on every architecture.
/// </remarks>
public static partial class FileKind
{
    /// <summary>
    /// What stands at <paramref name="path"/> when it is there and is neither a regular file nor a folder ("a named
    /// pipe", "a device", "a socket"); null for a regular file, a folder or nothing. A path the system cannot look
    /// at counts as a file, so the open that follows says why.
    /// </summary>
    public static string? NotAFile(string path)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(path))
            return null;
        Status status;
        try
        {
            if (StatX(AtTheWorkingFolder, path, FollowLinks, TypeWanted, out status) != 0 || (status.Mask & TypeWanted) == 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return (status.Mode & TypeMask) switch
        {
            Regular or Folder => null,
            NamedPipe => "a named pipe",
            CharacterDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => "something that is no file",
        };
    }

    // The file type bits of a mode.
    private const int TypeMask = 0xF000;
    private const int NamedPipe = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Folder = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Socket = 0xC000;

    private const int AtTheWorkingFolder = -100;
    private const int FollowLinks = 0;
    private const uint TypeWanted = 0x1;

    // The first fields of the system's status record; the record is 256 bytes long.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct Status
    {
        [FieldOffset(0)]
        public uint Mask;

        [FieldOffset(28)]
        public ushort Mode;
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int folder, string path, int flags, uint mask, out Status status);
}
