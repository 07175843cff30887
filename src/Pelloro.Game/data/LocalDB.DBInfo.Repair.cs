using Microsoft.Data.Sqlite;

namespace Pelloro;

// How a damaged player file is repaired, and what a kill at each step leaves. Every rule that keeps the rows safe
// through a kill is here; the names themselves are made in LocalDB.DBInfo.Leftovers.cs and LocalDB.DBInfo.KeptNames.cs.
//
// The rows are always under a name the next start reads: the damaged file, or a complete repaired copy that records
// the damaged file it was made from (a hash of the file and of its log, in its Version row "repaired_from").
//
//   step                           the rows are in                           a kill here leaves, and the next start
//   1 copy written and filled      PlayerDB.db (damaged, with its log)       PlayerDB.db.copying-<pid>: dropped; the repair
//     ("package written", "rows                                              runs again from PlayerDB.db
//     saved", "copy closed")
//   2 "repaired copy named"        PlayerDB.db and PlayerDB.db.repaired-<pid> the copy is put over PlayerDB.db, which is set
//                                                                            aside first (as in step 3)
//   3 "log moved aside"            PlayerDB.db.repaired-<pid>; PlayerDB.db   as 2: the file is set aside under the name its
//                                  without its log, which is already under   log already has, so the two stay together
//                                  PlayerDB.db.unreadable-<date>-wal
//   4 "file moved aside"           PlayerDB.db.repaired-<pid>; no PlayerDB.db the copy is put in place where no file is
//   5 "in place"                   PlayerDB.db, still saying "repaired_from"  the repair is told, and only then does the row
//                                                                            go (a full disk is told instead, the repair later)
//
// A repair from a kept file (the player file missing) leaves that file where it is and skips steps 3 and 4. A repaired
// copy never goes over a file that reads sound (it is kept aside as PlayerDB.db.unused-<date>), nor over a damaged
// file it was not made from that still holds rows: that file is repaired in its turn, with the copy's rows added to
// its own, and the copy is kept aside once they are in place. A kept file and its log are moved as one, or are paired
// again by the start that finishes the repair.
public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// Repairs the damaged file at <paramref name="source"/> (the persistent copy, or a copy of it kept aside by a
        /// repair that was cut short): every row that can still be read goes into a fresh copy from the package, which
        /// takes the file's name; a damaged persistent copy is kept aside first. The rows of a repaired copy left beside
        /// another damaged file (see <see cref="FinishLeftovers"/>) go in too, after the file's own. What the player is
        /// told: the repair, or that it failed and the damaged file stays as it is.
        /// </summary>
        internal StorageFault Repair(string source, string damage)
        {
            var saved = 0;
            // The copy says what it was made from, so it is only ever put in place over that very file.
            var from = Identity(source) ?? "";
            var copy = WriteCopy(ReadPackaged(), fresh => SaveEveryRow(source, fresh, out saved)
                && ExecuteNonQuery(fresh, "INSERT OR REPLACE INTO Version (name, last_change) VALUES ($name, $from)", ("$name", RepairedFrom), ("$from", from)));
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
            var fromPersistent = source == persistentPath;
            var aside = fromPersistent ? AsidePath("unreadable") : source;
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
            SetWaitingCopiesAside();
            return StorageFault.Damaged(aside);
        }

        // The damaged file's rows, then those of the repaired copies that wait for its repair (its own rows come first, as
        // the newer); false when the fresh copy cannot take them.
        private bool SaveEveryRow(string source, SqliteConnection fresh, out int saved)
        {
            var taken = SaveRowsOf(source, fresh, out saved);
            foreach (var waiting in _waitingCopies.TakeWhile(_ => taken))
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

        /// <summary>
        /// A repair that could not be finished has left the player file missing: nothing may be installed under its
        /// name in this run, or the next start would take that file for the repaired one and never repair again.
        /// </summary>
        internal bool repairWaiting;

        /// <summary>What the player is told when the damaged file could not be repaired: it stays as it is, for the next start to try again.</summary>
        private StorageFault RepairFailed(string why)
        {
            Log.Error(filename + " could not be repaired: " + why);
            repairWaiting |= !Exists;
            return new StorageFault(RepairFailedTitle, "Your progress file on this device is damaged and could not be repaired. It was kept as it is in "
                + Folder + ", and the game tries again the next time it starts.");
        }

        public const string RepairFailedTitle = "Progress not repaired";

        // Repaired copies that met another damaged file that holds rows of its own: they stay under their names until
        // the repair of that file holds their rows too.
        private readonly List<string> _waitingCopies = [];

        private void SetWaitingCopiesAside()
        {
            foreach (var waiting in _waitingCopies)
                MoveAside(waiting, AsidePath("unused"), "The repaired copy " + waiting + " was made from another file than the damaged " + filename + " in place",
                    "its rows were added to the repair of that file");
            _waitingCopies.Clear();
        }

        /// <summary>
        /// Makes safe what an install or a repair cut short left beside the file, before anything else reads the folder.
        /// The program that builds the databases holds the data folder's lock (see the desktop program's data folder),
        /// so it is the only one writing there: every temporary file found is a leftover, whatever program id it
        /// carries. A copy that was still being written is dropped: the file it was made from still holds every row it
        /// held. A repaired copy is complete (it takes its name only then) and goes in place by the rules at the top of
        /// this file. True when a repair was finished here.
        /// </summary>
        internal bool FinishLeftovers()
        {
            var finished = false;
            foreach (var copy in new[] { "copying", "folding", "checking" }.SelectMany(kind => Leftovers(kind, withCompanions: true)))
                TryDelete(copy);
            // Nothing is put under a name where something that is no file stands beside it.
            if (Blocked)
                return false;
            foreach (var repaired in Leftovers("repaired", withCompanions: false).OrderBy(File.GetLastWriteTimeUtc))
            {
                if (!MayBeRead(repaired))
                    continue;
                if (DamageOf(repaired, someTablesWillDo: false) is { } damage)
                {
                    // Never dropped: it may hold the only copy of some rows.
                    MoveAside(repaired, AsidePath("unreadable"), "The repaired copy " + repaired + " left by a repair cut short is damaged (" + damage + ")", "the file kept as it was");
                    continue;
                }
                var from = MadeFrom(repaired);
                if (Exists && Damage(someTablesWillDo: true) == null)
                {
                    MoveAside(repaired, AsidePath("unused"), "The repaired copy " + repaired + " finds a sound " + filename + " in place", "the file in place kept");
                    continue;
                }
                var itsOwn = Exists && from != null && IsTheFile(persistentPath, from);
                if (Exists && !itsOwn && HoldsRows(persistentPath))
                {
                    Log.Error("The repaired copy " + repaired + " was made from another file than the damaged " + filename + " in place, which holds rows of its own: "
                        + "that file is repaired with the copy's rows added");
                    _waitingCopies.Add(repaired);
                    continue;
                }
                if (Exists && !MoveAside(KeptLogsFile(from) ?? AsidePath("unreadable"), filename + " was being repaired when the game stopped", "the repaired copy put in its place"))
                    continue;
                if (PutInPlace(repaired, replaceExisting: false))
                {
                    Log.Error(filename + ": the repair cut short at the last start is finished");
                    finished = true;
                }
            }
            return finished;
        }

        // What a repaired copy records it was made from; null for a copy of an older version of the game, which does not say.
        private string? MadeFrom(string repaired)
        {
            using var copy = OpenChecked(repaired, true, out _, quiet: true);
            return copy == null ? null : QueryOrNull(copy, "SELECT last_change FROM Version WHERE name = $name", r => r.Text("last_change"), ("$name", RepairedFrom))
                is [{ Length: > 0 } from] ? from : null;
        }

        // Whether a repair from the file would save a row.
        private bool HoldsRows(string path) => PackageLayout() is var (shapes, pageSize) && ReadableRowCount(path, shapes, pageSize) > 0;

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
