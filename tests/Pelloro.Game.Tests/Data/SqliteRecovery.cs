using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// What SQLite's own recovery reads back from a damaged file: its shell's `.recover` run on a copy of the file (its log
/// beside it, when it has one), the statements it writes run by the same shell into a fresh database, and the rows of
/// the tables read from there. It believes no field of the file's header: it finds the pages from the pages themselves.
/// Rows of pages no table's tree reaches go to its own table of lost rows and are not among those given here.
/// </summary>
internal static class SqliteRecovery
{
    /// <summary>The rows recovered, by table and key (each table's first column); empty where recovery read nothing.</summary>
    public sealed record Recovered(Dictionary<(string Table, long Key), (string Column, object? Value)[]> Rows, string Said);

    public static Recovered Read(string shell, byte[] file, byte[]? log, IReadOnlyList<string> tables)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pelloro-tests", "recover-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var damaged = Path.Combine(folder, "damaged.db");
            File.WriteAllBytes(damaged, file);
            if (log != null)
                File.WriteAllBytes(damaged + "-wal", log);
            var (statements, said) = Run(shell, [damaged, ".recover"], null);
            var recovered = Path.Combine(folder, "recovered.db");
            var (_, saidToo) = Run(shell, [recovered], statements);
            var rows = new Dictionary<(string, long), (string, object?)[]>();
            using (var read = new SqliteConnection("Data Source=" + recovered + ";Mode=ReadOnly;Pooling=False"))
            {
                read.Open();
                foreach (var table in tables.Where(t => LocalDB.DBInfo.HasTable(read, t) == true))
                    foreach (var row in LocalDB.RawRows(read, table) ?? [])
                        if (row is [(_, long key), ..])
                            rows[(table, key)] = row;
            }
            return new(rows, (said + saidToo).Trim());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Runs the shell on its arguments with the input given; what it wrote, and what it said on its error stream.
    private static (string Output, string Said) Run(string shell, string[] arguments, string? input)
    {
        var info = new ProcessStartInfo(shell)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new InvalidOperationException(shell + " did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var said = process.StandardError.ReadToEndAsync();
        if (input != null)
            process.StandardInput.Write(input);
        process.StandardInput.Close();
        process.WaitForExit();
        return (output.Result, said.Result);
    }
}
