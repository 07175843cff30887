using Microsoft.Data.Sqlite;

namespace Pelloro;

// How a damaged player file is repaired, and what a kill at each step leaves. Which file is repaired, which copy goes in
// place and what stays is decided by RepairPlan from what stands in the folder; this file carries out one repair.
//
// The rows are always under a name the next start reads: the damaged file, or a complete repaired copy that records
// the damaged file it was made from (a hash of the file and of its log, in its Version row "repaired_from").
//
//   step                           the rows are in                           a kill here leaves, and the next start
//   1 copy written and filled      PlayerDB.db (damaged, with its log)       PlayerDB.db.copying-<pid>: dropped; the repair
//     ("package written", "rows                                              runs again from PlayerDB.db
//     saved", "copy closed")
//   2 "repaired copy named"        PlayerDB.db and PlayerDB.db.repaired-<pid> the file is set aside, the copy put in place
//   3 "log moved aside"            PlayerDB.db.repaired-<pid>; PlayerDB.db   as 2: the file is set aside under the name its
//                                  without its log, which is already under   log already has, so the two stay together
//                                  PlayerDB.db.unreadable-<date>-wal
//   4 "file moved aside"           PlayerDB.db.repaired-<pid>; no PlayerDB.db the copy with the most rows is put in place
//   5 "in place"                   PlayerDB.db, still saying "repaired_from"  the repair is told, and only then does the row
//                                                                            go (a full disk is told instead, the repair later)
//
// A repair from a kept file (the player file missing) leaves that file where it is and skips steps 3 and 4. The rows of
// the repaired copies that wait beside the damaged file go into the repair too, after the file's own; each such copy
// is kept aside once the file in place holds its rows.
public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// Repairs the damaged file at <paramref name="source"/> (the persistent copy, or a copy of it kept aside by a
        /// repair that was cut short): every row that can still be read goes into a fresh copy from the package, which
        /// takes the file's name; a damaged persistent copy is kept aside first. The rows of the repaired copies in
        /// <paramref name="adding"/> go in too, after the file's own. The fresh file names the kept files in
        /// <paramref name="unread"/>, and the damaged file itself when its pages give no row, so that a later start reads
        /// them again. What the player is told: the repair, that it failed and the damaged file stays as it is, or that the
        /// progress could not be read.
        /// </summary>
        internal StorageFault Repair(string source, string damage, IReadOnlyList<string>? adding = null, IReadOnlyList<string>? unread = null)
        {
            var saved = 0;
            var fromPersistent = source == persistentPath;
            var aside = fromPersistent ? AsidePath("unreadable") : source;
            var marked = new List<string>(unread ?? []);
            // The copy says what it was made from, so it is only ever put in place over that very file.
            var from = Identity(source) ?? "";
            var copy = WriteCopy(ReadPackaged(), fresh =>
            {
                if (!SaveEveryRow(source, adding ?? [], fresh, out saved, out var own))
                    return false;
                // Pages that give no row are no empty file: the file in place names it, and a later start reads it again.
                if (own == 0 && HoldsPages(source))
                    marked.Add(aside);
                return ExecuteNonQuery(fresh, "INSERT OR REPLACE INTO Version (name, last_change) VALUES ($name, $from)", ("$name", RepairedFrom), ("$from", from))
                    && MarkUnread(fresh, marked);
            });
            if (copy == null)
                return RepairFailed("the fresh copy could not be written");
            // Complete and closed, the copy takes a name that says so: from here on a start puts it in place.
            var repaired = Temporary("repaired");
            if (!Rename(copy, repaired))
            {
                TryDelete(copy);
                return RepairFailed("the fresh copy could not be named");
            }
            Reached("repaired copy named");
            if (fromPersistent && !MoveAside(aside, filename + " is damaged (" + damage + ")", saved + " rows that could still be read saved into a fresh one"))
            {
                // The damaged file still holds every row the copy holds, and this run goes on writing to it.
                TryDelete(repaired);
                return RepairFailed("the damaged file could not be moved aside");
            }
            if (!PutInPlace(repaired, replaceExisting: false))
            {
                if (fromPersistent && Restore(aside))
                {
                    TryDelete(repaired);
                    return RepairFailed("the repaired file could not take its name");
                }
                // Neither file stands under the name: the repaired one waits, whole, for the next start.
                return RepairFailed("the repaired file could not take its name; the repair is finished at the next start");
            }
            if (RowCount(persistentPath) is not { } held || held < saved)
                return Unchecked(aside, fromPersistent);
            if (!fromPersistent)
                Log.Error(filename + " was missing beside the file a repair kept (" + damage + "); " + saved + " rows that could still be read were saved from " + source + " into a fresh one");
            if (marked.Count == 0)
                return StorageFault.Damaged(aside);
            // Told as a file that could not be read, not as a repair.
            using (var file = OpenFile(persistentPath))
                ExecuteNonQuery(file, "DELETE FROM Version WHERE name = $name", ("$name", RepairedFrom));
            return NotRead(marked[^1], "a file kept beside it gives no row, or cannot be opened");
        }

        // The damaged file's rows, then those of the repaired copies that wait for its repair (its own rows come first, as
        // the newer); false when the fresh copy cannot take them.
        private bool SaveEveryRow(string source, IReadOnlyList<string> adding, SqliteConnection fresh, out int saved, out int own)
        {
            var taken = SaveRowsOf(source, fresh, out saved);
            own = saved;
            foreach (var waiting in adding.TakeWhile(_ => taken))
            {
                taken = SaveRowsOf(waiting, fresh, out var more);
                saved += more;
            }
            return taken;
        }

        // The repaired file in place does not hold the rows saved into it: it gives its name back, to the damaged file
        // it was made from, so the player is told the truth that the damaged file stays as it was and the next start
        // repairs it again. Where that cannot be done, the player is told where the damaged file is kept.
        private StorageFault Unchecked(string aside, bool fromPersistent)
        {
            Log.Error(filename + ": the repaired file does not hold the rows saved into it");
            var given = Temporary("copying");
            if (MoveAside(persistentPath, given, "The repaired " + filename + " is taken out of its place", "the damaged file put back")
                && (!fromPersistent || Restore(aside)))
            {
                foreach (var leftover in Companions(given).Prepend(given))
                    TryDelete(leftover);
                return RepairFailed("the repaired file does not hold the saved rows");
            }
            // Put back what could not give way: the repaired file holds what it holds, the damaged file stays kept.
            if (!File.Exists(persistentPath) && File.Exists(given))
                Rename(given, persistentPath);
            return new StorageFault(RepairFailedTitle, "Your progress file on this device was damaged and the repaired file may lack some of it. The damaged file was kept in "
                + Folder + ", and the game tries to read it again the next time it starts.");
        }

        /// <summary>
        /// The row of a repaired copy that names the damaged file it was made from (see <see cref="Identity"/>). It stays in
        /// the file once in place until the player is told of the repair, so a kill before that is told at the next start.
        /// </summary>
        internal const string RepairedFrom = "repaired_from";

        /// <summary>
        /// Whether the persistent copy's <see cref="RepairedFrom"/> row speaks of a repair that was done: the damaged file
        /// it names is kept beside it. A row in a file no repair made says nothing to the player.
        /// </summary>
        internal bool WasRepairedFrom(string identity) =>
            identity.Length == 0 ? Kept("unreadable").Count > 0 : Kept("unreadable").Any(kept => IsTheFile(kept, identity));

        /// <summary>What the player is told when the damaged file could not be repaired: it stays as it is, for the next start to try again.</summary>
        private StorageFault RepairFailed(string why)
        {
            Log.Error(filename + " could not be repaired: " + why);
            return new StorageFault(RepairFailedTitle, "Your progress file on this device is damaged and could not be repaired. It was kept as it is in "
                + Folder + ", and the game tries again the next time it starts.");
        }

        public const string RepairFailedTitle = "Progress not repaired";

        public const string NotReadTitle = "Progress not read";

        // A file that may hold the progress could not be read: it stays as it is, and nothing empty takes its place.
        private StorageFault NotRead(string path, string why)
        {
            Log.Error(path + " could not be read (" + why + "); it is kept as it is and read again at the next start");
            return new StorageFault(NotReadTitle, "Your progress file on this device could not be read. It was kept as it is in " + Folder
                + ", and the game reads it again the next time it starts.");
        }

        /// <summary>
        /// The start of the Version rows by which the player file names a kept file that could not be read, to be read at a
        /// later start; the file's name follows.
        /// </summary>
        internal const string UnreadFrom = "unread_from:";

        private static bool MarkUnread(Microsoft.Data.Sqlite.SqliteConnection file, IEnumerable<string> kept) =>
            kept.All(path => ExecuteNonQuery(file, "INSERT OR REPLACE INTO Version (name, last_change) VALUES ($name, '')", ("$name", UnreadFrom + System.IO.Path.GetFileName(path))));

        // The kept files the player file names as not read yet, that still stand beside it.
        private List<string> NamedUnread()
        {
            using var file = OpenChecked(persistentPath, true, out _, quiet: true);
            if (file == null || HasTable(file, "Version") != true)
                return [];
            var names = QueryOrNull(file, "SELECT name FROM Version WHERE name LIKE $prefix", r => r.Text("name"), ("$prefix", UnreadFrom + "%")) ?? [];
            return names.Select(n => System.IO.Path.Combine(Folder, System.IO.Path.GetFileName(n[UnreadFrom.Length..]))).Where(File.Exists).ToList();
        }

        // What a repaired copy records it was made from; null for a copy of an older version of the game, which does not say.
        private string? MadeFrom(string repaired)
        {
            using var copy = OpenChecked(repaired, true, out _, quiet: true);
            return copy == null ? null : QueryOrNull(copy, "SELECT last_change FROM Version WHERE name = $name", r => r.Text("last_change"), ("$name", RepairedFrom))
                is [{ Length: > 0 } from] ? from : null;
        }

        // The kept name under which the log of the file a copy was made from already waits, its file not beside it: a
        // kill came between the two moves that set a file aside. The log is known by the hash the copy recorded. Null
        // when no such log waits.
        private string? KeptLogsFile(string? from)
        {
            if (from?.Split(' ') is not [_, { Length: > 0 } madeWith] || !Directory.Exists(Folder))
                return null;
            return Directory.EnumerateFiles(Folder, filename + ".unreadable-*-wal")
                .Select(log => (Log: log, File: log[..^"-wal".Length]))
                .Where(k => !Path.Exists(k.File) && FileKind.NotAFile(k.Log) is null)
                .FirstOrDefault(k => HashOrNull(k.Log) == madeWith).File;
        }
    }
}
