using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pelloro.Engine.Device;

/// <summary>
/// What stands at a path where a file of the game's must be, told without waiting on it: opening a named pipe waits for
/// a writer, for ever when none comes, and a device such as /dev/zero reads without end. Links are followed.
/// </summary>
/// <remarks>
/// The runtime's public surface tells a folder from a file and nothing more (its tar writer tells a path's type, but
/// keeps a handle on every regular file it looks at), so the type is asked of the system itself through statx, whose
/// record is laid out alike on every architecture. Where statx cannot answer, the path is opened so that no open can
/// wait, and the handle tells whether it seeks as a file does; where that cannot be done either, the path counts as no
/// file and is left alone. Windows keeps pipes and devices in a namespace of their own, so a name in a folder is a file there.
/// </remarks>
public static partial class FileKind
{
    /// <summary>What the system tells of a path.</summary>
    internal enum Kind
    {
        /// <summary>It could not be asked.</summary>
        Untold,

        /// <summary>A regular file, a folder, or a name any open of which fails at once (a link that leads nowhere, no access).</summary>
        Plain,
        NamedPipe,
        Device,
        Socket,

        /// <summary>Something else that is no file, or something a handle cannot seek in (a pipe, a terminal).</summary>
        Other,
    }

    /// <summary>Asks the system what stands at a path without opening it; a test puts one in its place that cannot tell.</summary>
    internal static Func<string, Kind> Probe = StatXKind;

    /// <summary>Opens a path so that no open can wait and asks the handle; a test puts one in its place that cannot open.</summary>
    internal static Func<string, Kind> OpenWithoutWaiting = NonBlockingKind;

    /// <summary>
    /// What stands at <paramref name="path"/> when it is there and is neither a regular file nor a folder ("a named
    /// pipe", "a device", "a socket", "something whose kind cannot be told"); null for a regular file, a folder or
    /// nothing. A path the system cannot look at (a link that leads nowhere, no access) counts as a file, so the open
    /// that follows says why: that open fails at once too.
    /// </summary>
    public static string? NotAFile(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
            return null;
        var kind = Probe(path);
        if (kind == Kind.Untold)
            kind = OpenWithoutWaiting(path);
        if (kind == Kind.Untold)
            SayUntoldOnce(path);
        return kind switch
        {
            Kind.Plain => null,
            Kind.NamedPipe => "a named pipe",
            Kind.Device => "a device",
            Kind.Socket => "a socket",
            Kind.Untold => "something whose kind cannot be told",
            _ => "something that is no file",
        };
    }

    private static int _untoldSaid;

    /// <summary>Puts the system's own probes back and forgets that a path was said to be untold; for tests.</summary>
    internal static void Reset()
    {
        Probe = StatXKind;
        OpenWithoutWaiting = NonBlockingKind;
        _untoldSaid = 0;
    }

    // Every path meets the same system: the first is said, for all of them.
    private static void SayUntoldOnce(string path)
    {
        if (Interlocked.Exchange(ref _untoldSaid, 1) == 0)
            Log.Error("What stands at " + path + " cannot be told on this system, nor opened so that a pipe cannot hold it up: "
                + "such a path is left alone as no file, and so is every other one the game asks about");
    }

    private static Kind StatXKind(string path)
    {
        if (!OperatingSystem.IsLinux())
            return Kind.Untold;
        Status status;
        try
        {
            if (StatX(AtTheWorkingFolder, path, FollowLinks, TypeWanted, out status) != 0)
                return Marshal.GetLastPInvokeError() is NoEntry or TooManyLinks or NoAccess or NotAFolder or NameTooLong ? Kind.Plain : Kind.Untold;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Untold;
        }
        if ((status.Mask & TypeWanted) == 0)
            return Kind.Untold;
        return (status.Mode & TypeMask) switch
        {
            Regular or Folder => Kind.Plain,
            NamedPipe => Kind.NamedPipe,
            CharacterDevice or BlockDevice => Kind.Device,
            Socket => Kind.Socket,
            _ => Kind.Other,
        };
    }

    // Opened without waiting, a pipe opens at once and seeks nowhere; a socket does not open. A handle that seeks waits
    // for no writer and counts as a file; a device that seeks (/dev/zero) has a length of 0, and a reader that keeps to
    // a file's length reads nothing from it.
    private static Kind NonBlockingKind(string path)
    {
        if (!OperatingSystem.IsLinux())
            return Kind.Untold;
        int descriptor;
        try
        {
            descriptor = OpenFile(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Untold;
        }
        if (descriptor < 0)
            return Marshal.GetLastPInvokeError() == NoDeviceOrAddress ? Kind.Other : Kind.Plain;
        using var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        using var stream = new FileStream(handle, FileAccess.Read, 1);
        return stream.CanSeek ? Kind.Plain : Kind.Other;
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

    // Linux's open flags and the errors that say the path itself cannot be opened, on every architecture .NET runs on.
    private const int ReadOnly = 0;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private const int NoEntry = 2;
    private const int NoDeviceOrAddress = 6;
    private const int NoAccess = 13;
    private const int NotAFolder = 20;
    private const int NameTooLong = 36;
    private const int TooManyLinks = 40;

    // The first fields of the system's status record; the record is 256 bytes long.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct Status
    {
        [FieldOffset(0)]
        public uint Mask;

        [FieldOffset(28)]
        public ushort Mode;
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int folder, string path, int flags, uint mask, out Status status);

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);
}
