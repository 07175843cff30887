using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>One database file: its packaged copy, its persistent copy and its open connection.</summary>
    public partial class DBInfo
    {
        public string filename;
        public string streamingPath;
        public string persistentPath;
        public SqliteConnection? connection;

        /// <summary>The tables the file must hold to count as installed.</summary>
        public readonly IReadOnlyList<string> tables;

        /// <summary>Why the file could not be installed in this run, as the player is told; null when nothing stood in the way.</summary>
        internal StorageFault? fault;

        /// <summary>Writes a copy's bytes; a test puts a failing disk in its place.</summary>
        internal static Action<string, byte[]> WriteFile = File.WriteAllBytes;

        public DBInfo(string filename, params string[] tables)
        {
            this.filename = filename;
            this.tables = tables;
            streamingPath = Path.Combine(AppInfo.PackagedAssetsPath, filename);
            persistentPath = Path.Combine(AppInfo.PersistentDataPath, filename);
            Log.Info("persistentPath:" + persistentPath);
        }

        /// <summary>
        /// Whether the persistent copy is there, as a regular file beside log files that are regular files too: nothing
        /// else is ever opened as a database.
        /// </summary>
        public bool Exists => File.Exists(persistentPath) && BlockedAt == null;

        /// <summary>
        /// Something that is no file (a folder, a FIFO, a device or a socket), or at the player file's names a file that
        /// cannot be opened (see <see cref="Unopenable"/>), stands at the persistent path or at one of its log files'
        /// names: nothing can be installed there, and the file is not opened.
        /// </summary>
        internal bool Blocked => BlockedAt != null;

        // The first of the file's names where something stands in the way; null when none.
        private string? BlockedAt => Companions(persistentPath).Prepend(persistentPath).FirstOrDefault(StandsInTheWay);

        private static bool IsNoFile(string path) => Directory.Exists(path) || FileKind.NotAFile(path) is not null;

        private static bool IsRegularFile(string path) => File.Exists(path) && FileKind.NotAFile(path) is null;

        /// <summary>
        /// Whether <paramref name="path"/> is a regular file and each of its log files is one too or is not there: only
        /// such a file is read, so a pipe or a device under a name the start looks at never holds it up.
        /// </summary>
        internal static bool IsPlainFile(string path) => File.Exists(path) && !Companions(path).Prepend(path).Any(IsNoFile);

        /// <summary>
        /// Makes sure the persistent copy exists. A replacement is written beside the old file and moved
        /// over it only once it is whole and holds its tables, so a bad package or a full disk never costs
        /// the old copy and leaves nothing behind. True when a usable persistent copy is in place.
        /// </summary>
        public bool CopyToPersistent(bool replaceExisting) => CopyToPersistent(replaceExisting, null);

        /// <summary>
        /// As <see cref="CopyToPersistent(bool)"/>; <paramref name="fill"/> writes into the new copy before it
        /// takes its name, and the copy is given up when it answers false.
        /// </summary>
        internal bool CopyToPersistent(bool replaceExisting, Func<SqliteConnection, bool>? fill)
        {
            if (!replaceExisting && Exists)
            {
                Log.Info(filename + ": db was found in " + persistentPath);
                return true;
            }
            if (BlockedAt is { } blocked)
            {
                // Said once: every later attempt in this run meets the same folder.
                if (fault == null)
                    Log.Error(filename + " cannot be installed: " + WhatStandsAt(blocked) + " stands at " + blocked);
                fault ??= StorageFault.InTheWay(blocked);
                return false;
            }
            Log.Info(filename + " was not in persistentPath, copy now!");
            var data = ReadPackaged();
            Log.Info(filename + " db loaded");
            var copy = WriteCopy(data, fill);
            var copied = false;
            if (copy != null)
            {
                copied = PutInPlace(copy, replaceExisting);
                // A copy from the package holds nothing of its own; one that another program installed meanwhile serves as well.
                if (!copied)
                    TryDelete(copy);
                copied |= !replaceExisting && fill == null && Exists;
            }
            // Said only of a copy that is in place: a failed one has said so above.
            if (copied)
                Log.Info(filename + ": copied from " + streamingPath + " to " + persistentPath);
            return copied;
        }

        /// <summary>The size of the packaged copy in bytes; 0 when it cannot be told.</summary>
        internal long PackagedSize => File.Exists(streamingPath) ? new FileInfo(streamingPath).Length : 0;

        private byte[]? ReadPackaged()
        {
            try
            {
                return File.ReadAllBytes(streamingPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + ": " + e.Message);
                return null;
            }
        }

        /// <summary>
        /// Writes the package's bytes into a temporary copy of this program's beside the file and checks that it is whole
        /// and holds its tables; <paramref name="fill"/> then writes into it, and the copy is given up when it answers
        /// false. The path of the closed copy, or null (logged, nothing left behind) when it could not be made.
        /// </summary>
        private string? WriteCopy(byte[]? data, Func<SqliteConnection, bool>? fill)
        {
            if (data is not { Length: > 0 })
            {
                Log.Error(filename + ": Could not load DataBase from " + streamingPath);
                return null;
            }
            Log.Info(filename + ": bytes:" + data.Length);
            var temporary = Temporary("copying");
            try
            {
                // A journal left by a copy cut short must never be played into this one.
                foreach (var companion in Companions(temporary))
                    File.Delete(companion);
                WriteFile(temporary, data);
                Reached("package written");
                if (new FileInfo(temporary).Length != data.Length)
                    throw new IOException("the copy is shorter than the package");
                using (var check = OpenFile(temporary))
                {
                    if (check == null)
                        throw new IOException("the packaged file is not a database");
                    if (MissingTables(check) is not [])
                        throw new IOException("the packaged file lacks one of its tables");
                    if (fill != null && !fill(check))
                        throw new IOException("the new copy could not be filled");
                }
                Reached("copy closed");
                // On the disk before any name points at it: a copy that takes a file's place must be whole.
                using (var written = new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite))
                    written.Flush(flushToDisk: true);
                return temporary;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + ": Copy Fail with Exception " + e.Message);
                fault ??= StorageFault.Of(e, persistentPath);
                foreach (var leftover in Companions(temporary).Prepend(temporary))
                    TryDelete(leftover);
                return null;
            }
        }

        /// <summary>
        /// Moves a whole copy under the file's name. The log files of a file it replaces are that file's and go with it;
        /// log files without their file are set aside, never replayed into the copy. Unless
        /// <paramref name="replaceExisting"/>, a file found under the name stays. False (logged, the copy still at its
        /// path) when the copy is not in place.
        /// </summary>
        private bool PutInPlace(string copy, bool replaceExisting)
        {
            try
            {
                if (Exists && !replaceExisting)
                {
                    Log.Error(filename + ": a file took the name meanwhile; the copy at " + copy + " is not moved over it");
                    return false;
                }
                if (Exists)
                {
                    foreach (var companion in Companions(persistentPath))
                        File.Delete(companion);
                }
                else if (Companions(persistentPath).Any(File.Exists))
                {
                    MoveWithCompanions(persistentPath, AsidePath("stray"), fileToo: false);
                }
                MoveWithCompanions(copy, persistentPath, fileStep: "in place", overwrite: replaceExisting);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + ": Copy Fail with Exception " + e.Message);
                fault ??= StorageFault.Of(e, persistentPath);
                return false;
            }
        }

        internal static void TryDelete(string path)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not delete " + path + ": " + e.Message);
            }
        }
    }
}
