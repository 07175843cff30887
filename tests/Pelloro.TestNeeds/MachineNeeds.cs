using System.Diagnostics;

namespace Pelloro.Testing;

/// <summary>
/// Tells which needs this machine cannot meet. A test whose need is not met is skipped with the reason, so that the
/// test command passes on a user's machine; CI sets <see cref="AllVariable"/>, and there such a test runs anyway and
/// fails on what is missing, so a need CI stops meeting cannot hide behind a skip.
/// </summary>
public static class MachineNeeds
{
    /// <summary>Set to 1 where every need must be met (CI).</summary>
    public const string AllVariable = "PELLORO_TESTS_NEED_ALL";

    /// <summary>The path of SQLite's shell built with a working `.recover` (see <see cref="MachineNeed.SqliteRecover"/>).</summary>
    public const string SqliteRecoverVariable = "PELLORO_SQLITE_RECOVER";

    /// <summary>The shell named by <see cref="SqliteRecoverVariable"/>; null when it names none.</summary>
    public static string? SqliteRecover =>
        Environment.GetEnvironmentVariable(SqliteRecoverVariable) is { Length: > 0 } path && File.Exists(path) ? path : null;

    private static readonly Lazy<bool> UserNamespaces = new(CanEnterUserNamespace);

    /// <summary>The reason a test of these needs is skipped here, or null when it runs.</summary>
    public static string? SkipReason(IEnumerable<MachineNeed> needs)
    {
        if (Environment.GetEnvironmentVariable(AllVariable) == "1")
            return null;
        var missing = needs.Distinct().Where(need => !Met(need)).Select(Describe).ToList();
        return missing.Count == 0 ? null : "needs " + string.Join(" and ", missing) + " (CI gives it; " + AllVariable + "=1 runs it anyway)";
    }

    private static bool Met(MachineNeed need) => need switch
    {
        MachineNeed.Root => Environment.IsPrivilegedProcess,
        MachineNeed.UserNamespace => UserNamespaces.Value,
        MachineNeed.VirtualDisplay => OnPath("xvfb-run"),
        MachineNeed.SqliteRecover => SqliteRecover != null,
        _ => false,
    };

    private static string Describe(MachineNeed need) => need switch
    {
        MachineNeed.Root => "root (it mounts a small disk)",
        MachineNeed.UserNamespace => "a user namespace of its own (unshare -rm)",
        MachineNeed.VirtualDisplay => "xvfb-run (package xvfb) for a virtual X server",
        MachineNeed.SqliteRecover => "SQLite's shell with a working .recover (" + SqliteRecoverVariable + " set to the path tools/sqlite-recover/build.sh prints)",
        _ => need.ToString(),
    };

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));

    private static bool CanEnterUserNamespace()
    {
        try
        {
            var info = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in new[] { "-rm", "true" })
                info.ArgumentList.Add(argument);
            using var process = Process.Start(info);
            if (process is null)
                return false;
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No unshare on this machine.
            return false;
        }
    }
}
