using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelloro.Desktop;

/// <summary>
/// The sound library of Linux prints every failed probe of a missing sound card on the terminal, dozens of lines;
/// the program says once instead that it plays without sound, so those lines are dropped.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library: nothing of it can print.
        }
    }

    // The library's handler takes a format and its arguments after these; none of them is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
