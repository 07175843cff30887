using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// An X server of a test's own (Xvfb, which `bash .ci/run` installs) on the first free display it finds, made the
/// process's display while it lives, for a test that runs the desktop program inside its own process.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private readonly string? _displayWas;

    /// <param name="screen">The virtual screen's size and depth, as "WIDTHxHEIGHTxDEPTH".</param>
    public VirtualDisplay(string screen)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" })
            info.ArgumentList.Add(argument);
        _server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start (bash .ci/run installs it)");
        // Read from the start: a server whose warnings filled the pipe would stall every program drawing on it.
        var errors = _server.StandardError.ReadToEndAsync();
        string? number = _server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException("Xvfb gave no display: " + errors.Result);
        _displayWas = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(":" + number.Trim());
    }

    public void Dispose()
    {
        SetDisplay(_displayWas);
        if (!_server.HasExited)
            _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    // The window library reads the process's native environment, which .NET's own copy does not reach on Linux.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(string name);

    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display == null)
            NativeUnsetEnv("DISPLAY");
        else
            NativeSetEnv("DISPLAY", display, 1);
    }
}
