using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// Opens the persistent file read-write, or only for reading in a folder that cannot be written (so what it
        /// holds still shows); null when it is missing or not a database.
        /// </summary>
        internal SqliteConnection? Open(bool readOnly = false)
        {
            if (!Exists)
                return null;
            source = readOnly && !HasReadableLog ? Unchanging(persistentPath) : persistentPath;
            var opened = OpenChecked(source, readOnly, out var failure);
            openFailure = failure == null ? null : failure.SqliteErrorCode & 0xFF;
            if (opened == null)
                return null;
            foreach (var pragma in readOnly ? ReadingPragmas : ConnectionPragmas)
                ExecuteNonQuery(opened, pragma);
            connection = opened;
            return opened;
        }

        /// <summary>The first of the file's names where something stands in the way; null when none.</summary>
        internal string? InTheWayAt => BlockedAt;

        // What keeps the file from being opened or installed at a name of its own, as the log says it.
        private string WhatStandsAt(string path) =>
            Directory.Exists(path) ? "a folder" : FileKind.NotAFile(path) ?? Unopenable(path) ?? "something that is no file";

        private bool StandsInTheWay(string path) => IsNoFile(path) || (KeepsProgress && connection == null && Unopenable(path) != null);

        // The player file is never installed again, so what keeps it from opening is told instead of taken for no file;
        // the content file is the package's to give, and one that does not open is installed again over it. A file the
        // game holds open is asked again only once it is closed: a handle of ours opened and closed beside SQLite's
        // would cost them their locks.
        private bool KeepsProgress => filename == PlayerFileName;

        /// <summary>
        /// Why a name of the file that stands in the folder still cannot be opened: a link that leads nowhere or back to
        /// itself, a file this user may not read, or a log whose header names a version SQLite does not know, which it
        /// refuses to open the file beside. Null when nothing of the kind keeps it from opening. Asked only of a name
        /// where a regular file, or a link, stands: opening anything else might wait for ever.
        /// </summary>
        private static string? Unopenable(string path)
        {
            if (!File.Exists(path))
                return null;
            try
            {
                if (File.ResolveLinkTarget(path, returnFinalTarget: true) is { Exists: false })
                    return "a link that leads nowhere";
            }
            catch (IOException)
            {
                return "a link that leads back to itself";
            }
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
                return path.EndsWith("-wal", StringComparison.Ordinal) && NamesAnUnknownVersion(file) ? "a log of a version SQLite does not know" : null;
            }
            catch (UnauthorizedAccessException)
            {
                return "a file this user may not read";
            }
            catch (IOException)
            {
                // Not one of the kinds above: SQLite's own open says what it is.
                return null;
            }
        }

        // SQLite reads a log's header only when a frame may follow it, and refuses the file beside it when the header is
        // whole and names another version than its own; a header it cannot read it passes over.
        private static bool NamesAnUnknownVersion(Stream log)
        {
            Span<byte> header = stackalloc byte[LogFrames.HeaderSize];
            if (log.Length <= LogFrames.HeaderSize || log.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return false;
            var pageSize = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
            return (BinaryPrimitives.ReadUInt32BigEndian(header) & ~1u) == LogFrames.Magic
                && pageSize is >= 512 and <= 65536 && (pageSize & (pageSize - 1)) == 0
                && BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != LogFrames.Version;
        }

        /// <summary>Why the last <see cref="Open"/> failed, as SQLite's primary result code; null when it did not.</summary>
        internal int? openFailure;

        // A log that a run cut short left beside the file, with the index SQLite reads it by: in a folder that cannot be
        // written the two are read as they are. A log without its index cannot be read there (SQLite would have to make
        // the index), so the file is read without it, and what it holds shows once the folder can be written again.
        private bool HasReadableLog => File.Exists(persistentPath + "-wal") && new FileInfo(persistentPath + "-wal").Length > 0
            && File.Exists(persistentPath + "-shm");

        /// <summary>
        /// Opens the file on one connection that holds it alone, so SQLite keeps the index of its log in the connection's
        /// own memory instead of a shared file beside it, which a full disk cannot hold; every file attached to it is
        /// held the same way. Nothing else can open the files meanwhile. Null (logged)
        /// when it cannot be opened even so.
        /// </summary>
        internal static SqliteConnection? OpenAlone(string path)
        {
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            try
            {
                connection.Open();
                using var command = connection.CreateCommand();
                // Before the first read: only then does the log's index stay in memory.
                command.CommandText = "PRAGMA locking_mode=EXCLUSIVE; SELECT count(*) FROM sqlite_master";
                command.ExecuteScalar();
                return connection;
            }
            catch (SqliteException e)
            {
                Log.Error(Path.GetFileName(path) + " cannot be opened even alone: " + e.Message);
                connection.Dispose();
                return null;
            }
        }

        /// <summary>Closes the connection; the last connection on the file folds the log back into it and removes the log files.</summary>
        internal void Close()
        {
            connection?.Dispose();
            connection = null;
        }

        /// <summary>
        /// How every connection of the game to its files is set up. A write-ahead log makes a commit cheap
        /// enough for every solve and lets reads on one connection run beside writes on another; a writer that
        /// meets another's transaction waits for it instead of failing.
        /// </summary>
        internal static readonly string[] ConnectionPragmas =
            ["PRAGMA journal_mode=WAL", "PRAGMA synchronous=NORMAL", "PRAGMA busy_timeout=10000"];

        private static readonly string[] ReadingPragmas = ["PRAGMA busy_timeout=10000"];

        /// <summary>What the open connection was opened on, for another connection to attach the same way.</summary>
        internal string source = "";

        // A folder that cannot be written cannot take a log index either, so a file in it without a readable log is
        // read as one nothing changes: SQLite then neither makes nor needs its log files.
        private static string Unchanging(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";

        /// <summary>Opens a packaged file for reading; null (logged) when it cannot be read.</summary>
        internal static SqliteConnection? OpenPackaged(string path) => OpenChecked(path, true, out _);

        /// <summary>The file's log companions, which belong to the file and go wherever it goes.</summary>
        internal static IEnumerable<string> Companions(string path) => [path + "-wal", path + "-shm", path + "-journal"];

        /// <summary>
        /// Opens an existing database file read-write; null, logged, when it is missing or not a database. A
        /// missing file is never made: an empty database without its tables would pass for an installed one.
        /// </summary>
        internal static SqliteConnection? OpenFile(string path) => OpenChecked(path, false, out _);


        // A connection that only checks never writes: closing it cannot fold a log into the file, not even one
        // that belongs to another database.
        private static SqliteConnection? OpenChecked(string path, bool readOnly, out SqliteException? failure, bool quiet = false)
        {
            failure = null;
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            try
            {
                connection.Open();
                using var probe = connection.CreateCommand();
                probe.CommandText = "SELECT count(*) FROM sqlite_master";
                probe.ExecuteScalar();
                return connection;
            }
            catch (SqliteException e)
            {
                // A check of a file that may be damaged says what it found itself.
                var line = Path.GetFileName(path.Split('?')[0]) + " cannot be opened: " + e.Message;
                if (quiet)
                    Log.Info(line);
                else
                    Log.Error(line);
                failure = e;
                connection.Dispose();
                return null;
            }
        }
    }
}
