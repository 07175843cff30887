namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>What came of the work a start does on what an install or a repair cut short left beside the file.</summary>
        internal sealed record Finished(StorageFault? Told, bool InstallWaits, bool Sound);

        /// <summary>
        /// Makes safe what an install or a repair cut short left beside the file, before anything else reads the folder:
        /// each step is the one <see cref="RepairPlan"/> decides from what stands there, and the folder is read again after
        /// it, until the plan says to stop or a step fails. The program that builds the databases holds the data folder's
        /// lock (see the desktop program's data folder), so it is the only one writing there: every temporary file found
        /// is a leftover, whatever program id it carries. What the player is told of it, whether a fresh file may be
        /// installed where none stands, and whether a sound file stands under the name.
        /// </summary>
        internal Finished FinishLeftovers()
        {
            StorageFault? told = null;
            var logChecked = false;
            // Each step changes the folder or ends the work; the bound only keeps a folder that changes under the start
            // from holding it up.
            for (var steps = 0; steps < 64; steps++)
            {
                var state = ReadFolder(logChecked);
                var (stands, step) = RepairPlan.Next(state);
                if (step.Kind is StepKind.Done or StepKind.Leave)
                {
                    if (step.Kind == StepKind.Done && state.Player == FileState.Absent && state.Kept.Count > 0)
                        Log.Error(filename + " is missing and no file kept beside it holds a row that reads: a fresh one is installed");
                    return new Finished(told, RepairPlan.InstallWaits(state), state.Player == FileState.Sound);
                }
                Log.Info(filename + ": " + stands + ": " + step.Kind + (step.Path == null ? "" : " " + step.Path));
                logChecked |= step.Kind == StepKind.CheckLog;
                var (fault, goesOn) = Carry(step);
                told ??= fault;
                if (!goesOn)
                    break;
            }
            var last = ReadFolder(logChecked);
            return new Finished(told, RepairPlan.InstallWaits(last), last.Player == FileState.Sound);
        }

        // Carries out one step: what it tells the player, and whether the plan goes on after it.
        private (StorageFault? Told, bool GoesOn) Carry(RepairStep step)
        {
            var path = step.Path ?? "";
            switch (step.Kind)
            {
                case StepKind.Drop:
                    foreach (var leftover in Companions(path).Prepend(path))
                        TryDelete(leftover);
                    return (null, !File.Exists(path));
                case StepKind.KeepCopyAside:
                    return (null, MoveAside(path, AsidePath("unreadable"), "The repaired copy " + path + " left by a repair cut short is damaged ("
                        + DamageOf(path, someTablesWillDo: false) + ")", "the file kept as it was"));
                case StepKind.FoldCopy:
                    return (null, FoldIn(path));
                case StepKind.CheckLog:
                    if (Damage(someTablesWillDo: true) is { } damage)
                        SetAsideStrayLog(damage, someTablesWillDo: true);
                    return (null, true);
                case StepKind.SetPlayerAside:
                    return (null, MoveAside(KeptLogsFile(MadeFrom(path)) ?? AsidePath("unreadable"), filename + " was being repaired when the game stopped, or holds no row that reads",
                        "the repaired copy " + path + " goes in its place"));
                case StepKind.PutCopyInPlace:
                    if (!PutInPlace(path, replaceExisting: false))
                        return (null, false);
                    Log.Error(filename + ": the repair cut short at the last start is finished");
                    return (StorageFault.Damaged(NewestKept() ?? persistentPath), true);
                case StepKind.RepairPlayer:
                    return Repaired(Repair(persistentPath, Damage(someTablesWillDo: true) ?? "damaged", step.Adding));
                case StepKind.RepairFromKept:
                    return Repaired(Repair(path, "a repair cut short", unread: step.Unread));
                case StepKind.FoldKept:
                    return FoldKept(path) is { } folded ? (folded, true) : (null, false);
                case StepKind.InstallUnread:
                    return CopyToPersistent(false, fresh => MarkUnread(fresh, step.Unread ?? []))
                        ? (NotRead(path, "it cannot be opened"), true)
                        : (null, false);
                default:
                    return (null, false);
            }
        }

        // A repair done goes on to what else stands; one that failed has told why, and the files wait for the next start.
        private static (StorageFault, bool) Repaired(StorageFault told) => (told, told.Title == StorageFault.DamagedTitle);

        // The rows of a sound repaired copy that the sound file in place lacks go into it, in one transaction; then the copy
        // is kept aside, no longer needed. A kill between the two adds nothing the next time.
        private bool FoldIn(string copy)
        {
            using (var file = OpenFile(persistentPath))
            {
                if (file == null || !SaveRowsOf(copy, file, out var added))
                    return false;
                if (added > 0)
                    Log.Error(filename + ": " + added + " rows of the repaired copy " + copy + " it lacked were added to it");
            }
            return MoveAside(copy, AsidePath("unused"), "The repaired copy " + copy + " finds a sound " + filename + " in place", "the file in place kept with every row of it");
        }

        // The rows of a kept file that an earlier repair could not read, and that now reads, go into the sound file in place
        // (those it lacks, and for a level played since, the most progress of the two, in one transaction), and then the
        // word that it waits to be read goes: the progress is told as repaired. Null when the rows could not be added.
        private StorageFault? FoldKept(string kept)
        {
            using var file = OpenFile(persistentPath);
            if (file == null)
                return null;
            // A kill between the two adds nothing the next time, and the word is dropped then.
            if (!SaveRowsOf(kept, file, out var added, most: true) || !ExecuteNonQuery(file, "DELETE FROM Version WHERE name = $name", ("$name", UnreadFrom + Path.GetFileName(kept))))
                return null;
            Log.Error(kept + " could not be read at an earlier start and reads now: " + added + " rows of it were added to " + filename);
            return StorageFault.Damaged(kept);
        }

        /// <summary>Drops the copies an install cut short left: the file they were made from holds every row they held.</summary>
        internal void DropUnfinished()
        {
            foreach (var copy in Unfinished())
                TryDelete(copy);
        }

        private List<string> Unfinished() => new[] { "copying", "folding", "checking" }.SelectMany(kind => Leftovers(kind, withCompanions: true)).ToList();

        // What stands in the folder, as the plan reads it. What reads a whole file (its rows, the file a copy was made
        // from) is read only for the files and the rows that matter; whether a kept file holds pages matters only where
        // no player file stands.
        private FolderState ReadFolder(bool logChecked)
        {
            var player = StateOf(persistentPath, someTablesWillDo: true);
            var log = new FileInfo(persistentPath + "-wal");
            var copies = Leftovers("repaired", withCompanions: false).Where(MayBeRead).OrderBy(File.GetLastWriteTimeUtc).Select(path =>
            {
                var state = StateOf(path, someTablesWillDo: false);
                var madeFromPlayer = state == FileState.Sound && player != FileState.Absent && MadeFrom(path) is { } from && IsTheFile(persistentPath, from);
                return new RowSource(path, state, new Lazy<int>(() => (int)(RowCount(path) ?? 0)), madeFromPlayer);
            }).ToList();
            var kept = Kept("unreadable").Select(path => Opens(path)
                ? new RowSource(path, FileState.Damaged, new Lazy<int>(() => ReadableRows(path)), HoldsPages: player == FileState.Absent && HoldsPages(path))
                : new RowSource(path, FileState.Unopenable, new Lazy<int>(0))).ToList();
            var unread = player != FileState.Sound ? [] : NamedUnread().Select(path => kept.FirstOrDefault(k => k.Path == path)).OfType<RowSource>().ToList();
            return new FolderState(player, new Lazy<bool>(() => ReadableRows(persistentPath) > 0), log.Exists && log.LinkTarget == null && log.Length > 0, logChecked,
                Unfinished(), copies, kept, unread);
        }

        private FileState StateOf(string path, bool someTablesWillDo)
        {
            if (path == persistentPath ? Blocked : !IsPlainFile(path) && Path.Exists(path))
                return FileState.NoFile;
            if (!File.Exists(path))
                return FileState.Absent;
            if (!Opens(path))
                return FileState.Unopenable;
            return DamageOf(path, someTablesWillDo) == null ? FileState.Sound : FileState.Damaged;
        }

        private int ReadableRows(string path) => PackageLayout() is var (shapes, pageSize) ? ReadableRowCount(path, shapes, pageSize) : 0;

        /// <summary>
        /// Whether the file can be opened to be read now; a test stands in for a user who may not read it. A file that
        /// cannot be opened may hold every row, and is never taken for an empty one.
        /// </summary>
        internal static Func<string, bool> Opens = path =>
        {
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot open " + path + ": " + e.Message);
                return false;
            }
        };

        // Whether the file plainly holds rows on pages of a database: where a page of some size would begin after the
        // first, stands a table's page that leads to others, or one of its leaves with cells on it; or, where the pages'
        // size is known, a page past the first holds bytes that are neither nothing nor a tree page with no cell, as the
        // pages of rows do once damage garbles them. Asked of the bytes alone, so a file whose header is damaged (its page
        // size, say) still counts, and an empty database does not. Only the first megabyte is looked at.
        internal static bool HoldsPages(string path)
        {
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var bytes = new byte[(int)Math.Min(file.Length, 1 << 20)];
                file.ReadExactly(bytes);
                for (var start = SmallestPage; start + SmallestPage <= bytes.Length; start += SmallestPage)
                    if (bytes[start] == TableInterior || (bytes[start] == TableLeaf && (bytes[start + 3] | bytes[start + 4]) != 0))
                        return true;
                using var read = new MemoryStream(bytes, writable: false);
                var named = bytes.Length >= 100 ? (Size: bytes[16] << 8 | bytes[17], Reserved: (int)bytes[20]) : default;
                if (PageGeometry.Find(read, bytes.Length, named.Size == 1 ? (65536, named.Reserved) : named) is not var (size, _))
                    return false;
                for (var start = size; start + size <= bytes.Length; start += size)
                    if (!NoCellOrNothing(bytes.AsSpan(start, size)))
                        return true;
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read " + path + ": " + e.Message);
                return false;
            }
        }

        private static bool NoCellOrNothing(ReadOnlySpan<byte> page) =>
            page[0] is 2 or TableInterior or 10 or TableLeaf ? (page[3] | page[4]) == 0 : !page.ContainsAnyExcept((byte)0);

        private const byte TableInterior = 5;
        private const byte TableLeaf = 13;
        private const int SmallestPage = 512;
    }
}
