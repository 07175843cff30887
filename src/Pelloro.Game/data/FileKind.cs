using System.Runtime.InteropServices;

namespace Pelloro;

/// <summary>
/// What stands at a path: a database can only live in a regular file. A FIFO there would hold the start for ever at
/// its first read, a device (or a link to one) would swallow every write; neither is opened, and both are told as a
/// folder in a file's place is.
/// </summary>
internal static class FileKind
{
    internal enum Kind { Missing, Regular, Folder, Other }

    /// <summary>What is at <paramref name="path"/>, links followed.</summary>
    internal static Kind Of(string path)
    {
        if (Directory.Exists(path))
            return Kind.Folder;
        if (!File.Exists(path))
            return Kind.Missing;
        return OperatingSystem.IsLinux() && TypeOnLinux(path) is { } type && type != RegularType ? Kind.Other : Kind.Regular;
    }

    // statx has one layout on every Linux architecture: the file's type is in the top bits of stx_mode at byte 28.
    private static int? TypeOnLinux(string path)
    {
        var buffer = new byte[256];
        try
        {
            if (statx(CurrentFolder, path, 0, TypeMask, buffer) != 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt16(buffer, 28) & TypeBits;
    }

    private const int CurrentFolder = -100;
    private const uint TypeMask = 1;
    private const int TypeBits = 0xF000;
    private const int RegularType = 0x8000;

#pragma warning disable SYSLIB1054 // A plain import keeps this assembly free of unsafe code.
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
