using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>
    /// Runs one statement that returns no rows. Every value goes in as a bound parameter; a failure is
    /// logged and the caller goes on as if it had run. False when it failed.
    /// </summary>
    public static bool ExecuteNonQuery(SqliteConnection? connection, string statement, params (string Name, object? Value)[] parameters) =>
        Execute(connection, statement, parameters) == Done;

    /// <summary>The result code of a statement that ran.</summary>
    internal const int Done = 0;

    /// <summary>A row refused by a key or another rule of its table, as opposed to a file that cannot be written.</summary>
    internal const int Refused = 19;

    // A failure that is not the database's own (no connection, a closed one) has no result code of its own.
    private const int NotRun = -1;

    /// <summary>
    /// Runs one statement that returns no rows, as <see cref="ExecuteNonQuery"/> does, and tells why it failed:
    /// <see cref="Done"/>, or the database's primary result code (<see cref="Refused"/> for a refused row).
    /// </summary>
    internal static int Execute(SqliteConnection? connection, string statement, params (string Name, object? Value)[] parameters)
    {
        if (connection == null)
        {
            LogFailure(NotRun, "no open database for " + statement);
            return LastFailure = NotRun;
        }
        try
        {
            Command(connection, statement, parameters).ExecuteNonQuery();
            return Done;
        }
        catch (SqliteException e)
        {
            LogFailure(e.SqliteErrorCode & 0xFF, e.Message);
            DamageAnswered(connection, e);
            return LastFailure = e.SqliteErrorCode & 0xFF;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("MySQL error: " + e.Message);
            return LastFailure = NotRun;
        }
    }

    /// <summary>Why the last statement of this thread that failed did so, as <see cref="Execute"/> tells it.</summary>
    [ThreadStatic]
    internal static int LastFailure;

    /// <summary>Whether a statement's result says the file could not take it (see <see cref="StorageFault.IsStorage"/>), or no file was open.</summary>
    internal static bool IsStorageFailure(int code) => code == NotRun || StorageFault.IsStorage(code);

    /// <summary>
    /// The rows of a query, read to the end before returning, so no reader stays open while the same
    /// operation writes. A refused query is logged and gives no rows.
    /// </summary>
    internal static List<T> Query<T>(SqliteConnection? connection, string statement, Func<RowReader, T> read,
        params (string Name, object? Value)[] parameters) =>
        QueryOrNull(connection, statement, read, parameters) ?? [];

    /// <summary>The rows of a query as <see cref="Query"/> reads them; null (logged) when the query was refused, so a caller can tell that from no rows.</summary>
    internal static List<T>? QueryOrNull<T>(SqliteConnection? connection, string statement, Func<RowReader, T> read,
        params (string Name, object? Value)[] parameters) =>
        QueryOrNull(connection, statement, read, null, parameters);

    /// <summary>
    /// The rows of a query as <see cref="QueryOrNull{T}(SqliteConnection?, string, Func{RowReader, T}, (string Name, object? Value)[])"/>
    /// reads them; with <paramref name="unreadable"/> a whole number that does not read is taken as 0 (see <see cref="RowReader"/>).
    /// </summary>
    internal static List<T>? QueryOrNull<T>(SqliteConnection? connection, string statement, Func<RowReader, T> read,
        Action<string, string>? unreadable, params (string Name, object? Value)[] parameters)
    {
        if (connection == null)
        {
            LogFailure(NotRun, "no open database for " + statement);
            return null;
        }
        try
        {
            var rows = new List<T>();
            using var reader = Command(connection, statement, parameters).ExecuteReader();
            var row = new RowReader(reader, unreadable);
            while (reader.Read())
                rows.Add(read(row));
            return rows;
        }
        catch (SqliteException e)
        {
            LogFailure(e.SqliteErrorCode & 0xFF, e.Message);
            DamageAnswered(connection, e);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException or OverflowException)
        {
            Log.Error("MySQL error: " + e.Message);
            return null;
        }
    }

    // The failures a file's storage gives (no open file, one that cannot be written or opened, a full disk) come
    // back on every statement until the fault is gone: each kind is logged once per start, the first time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, bool> StorageFailuresLogged = new();

    private static void LogFailure(int code, string message)
    {
        // Without a player file nothing is attached to the content connection: its progress tables are missing
        // as the file is, and that is said once as well.
        if (message.Contains("no such table: PlayerDB.", StringComparison.Ordinal))
            code = NotRun;
        if ((code == NotRun || StorageFault.IsStorage(code)) && !StorageFailuresLogged.TryAdd(code, true))
            return;
        Log.Error("MySQL error: " + message);
    }

    /// <summary>Lets the storage failures of a new start be logged again.</summary>
    private static void ForgetLoggedFailures() => StorageFailuresLogged.Clear();

    internal static T? QueryFirst<T>(SqliteConnection? connection, string statement, Func<RowReader, T> read,
        params (string Name, object? Value)[] parameters) where T : class =>
        Query(connection, statement, read, parameters).FirstOrDefault();

    /// <summary>
    /// A single whole number (a count or a sum); 0 when the query gives nothing or fails. Sums over many rows
    /// are taken in 64 bits and a result beyond the 32-bit range stops at its end instead of failing.
    /// </summary>
    internal static int QueryInt(SqliteConnection? connection, string statement, params (string Name, object? Value)[] parameters) =>
        Saturated(Query(connection, statement, r => r.Long(0), parameters).FirstOrDefault());

    /// <summary>A 64-bit amount in the 32-bit range, stopping at its ends instead of wrapping.</summary>
    internal static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>Inserts one row; false (logged) when the database refuses it.</summary>
    internal static bool Insert(SqliteConnection? connection, string table, params (string Column, object? Value)[] values) =>
        InsertRow(connection, table, values) == Done;

    /// <summary>Inserts one row and tells why it failed, as <see cref="Execute"/> does.</summary>
    internal static int InsertRow(SqliteConnection? connection, string table, params (string Column, object? Value)[] values)
    {
        var columns = string.Join(", ", values.Select(v => "\"" + v.Column + "\""));
        var placeholders = string.Join(", ", values.Select((_, i) => "$v" + i));
        var parameters = values.Select((v, i) => ("$v" + i, v.Value)).ToArray();
        return Execute(connection, $"INSERT INTO {table} ({columns}) VALUES ({placeholders})", parameters);
    }

    /// <summary>"$name0, $name1, …" and their bindings: one placeholder per value of a list.</summary>
    internal static (string Placeholders, (string Name, object? Value)[] Parameters) InList<T>(string name, IReadOnlyList<T> values)
    {
        var parameters = values.Select((v, i) => ("$" + name + i, (object?)v)).ToArray();
        return (string.Join(", ", parameters.Select(p => p.Item1)), parameters);
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction on the connection: committed when it returns
    /// true, rolled back when it returns false. The content connection reaches the attached player
    /// file too, so one transaction can span both files. True only when the work was committed.
    /// </summary>
    internal static bool InTransaction(SqliteConnection? connection, Func<bool> work)
    {
        if (connection == null)
        {
            LogFailure(NotRun, "no open database");
            return false;
        }
        try
        {
            using var transaction = connection.BeginTransaction();
            OpenTransactions.AddOrUpdate(connection, transaction);
            try
            {
                if (!work())
                {
                    transaction.Rollback();
                    return false;
                }
                transaction.Commit();
                return true;
            }
            finally
            {
                OpenTransactions.Remove(connection);
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Log.Error("MySQL error: " + e.Message);
            if (e is SqliteException sqlite)
                DamageAnswered(connection, sqlite);
            return false;
        }
    }

    // Statements are prepared once per connection and text, then rebound for every call: the sync
    // and the progress rules run the same few statements many times in a row.
    private static readonly ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Prepared = new();
    private static readonly ConditionalWeakTable<SqliteConnection, SqliteTransaction> OpenTransactions = new();

    private static SqliteCommand Command(SqliteConnection connection, string statement, (string Name, object? Value)[] parameters)
    {
        var commands = Prepared.GetOrCreateValue(connection);
        if (!commands.TryGetValue(statement, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = statement;
            commands[statement] = command;
        }
        command.Transaction = OpenTransactions.TryGetValue(connection, out var transaction) ? transaction : null;
        if (SameNames(command.Parameters, parameters))
        {
            // The parameters keep no type of their own, so each value is bound by its own type as when it was added.
            for (var i = 0; i < parameters.Length; i++)
                command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
            return command;
        }
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static bool SameNames(SqliteParameterCollection bound, (string Name, object? Value)[] parameters)
    {
        if (bound.Count != parameters.Length)
            return false;
        for (var i = 0; i < parameters.Length; i++)
            if (bound[i].ParameterName != parameters[i].Name)
                return false;
        return true;
    }
}
