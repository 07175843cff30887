using System.Globalization;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// Makes safe what an install or a repair cut short left beside the file, before anything else reads the folder.
        /// The program that builds the databases holds the data folder's lock (see the desktop program's data folder),
        /// so it is the only one writing there: every temporary file found is a leftover, whatever program id it
        /// carries. A copy that was still being written is dropped: the file it was made from still holds every row it
        /// held. A repaired copy is complete (it takes its name only then); it is put in place only where no file is, or
        /// over the very damaged file it was made from, which is kept aside first. One that finds another file in its
        /// place (a sound one, or one played into since) is kept aside and never put over it. True when a repair was
        /// finished here.
        /// </summary>
        internal bool FinishLeftovers()
        {
            var finished = false;
            foreach (var copy in new[] { "copying", "folding", "checking" }.SelectMany(kind => Leftovers(kind, withCompanions: true)))
                TryDelete(copy);
            foreach (var repaired in Leftovers("repaired", withCompanions: false).OrderBy(File.GetLastWriteTimeUtc))
            {
                if (DamageOf(repaired, someTablesWillDo: false) is { } damage)
                {
                    // Never dropped: it may hold the only copy of some rows.
                    MoveAside(repaired, AsidePath("unreadable"), "The repaired copy " + repaired + " left by a repair cut short is damaged (" + damage + ")", "the file kept as it was");
                    continue;
                }
                if (Exists && !MadeFromTheFileInPlace(repaired))
                {
                    MoveAside(repaired, AsidePath("unused"), "The repaired copy " + repaired + " was made from another file than the " + filename + " in place now",
                        "the file in place kept");
                    continue;
                }
                if (Exists && !MoveAside(AsidePath("unreadable"), filename + " was being repaired when the game stopped", "the repaired copy put in its place"))
                    continue;
                if (PutInPlace(repaired, replaceExisting: false))
                {
                    Log.Error(filename + ": the repair cut short at the last start is finished");
                    finished = true;
                }
            }
            return finished;
        }

        // Whether the repaired copy may take the place of the file in place: that is the damaged file it was made from, or
        // it reads as damaged itself while the copy's own damaged file is kept aside (something took the name while
        // that one was aside). A copy of an older version of the game does not say what it was made from; it goes
        // only over a file that reads as damaged.
        private bool MadeFromTheFileInPlace(string repaired)
        {
            string? identity;
            using (var copy = OpenChecked(repaired, true, out _, quiet: true))
                identity = copy == null ? null : QueryOrNull(copy, "SELECT last_change FROM Version WHERE name = $name", r => r.Text("last_change"), ("$name", RepairedFrom))
                    is [{ Length: > 0 } from] ? from : null;
            if (identity != null && IsTheFile(persistentPath, identity))
                return true;
            return Damage(someTablesWillDo: true) != null && (identity == null || Kept("unreadable").Any(kept => IsTheFile(kept, identity)));
        }

        // The leftovers of one kind of temporary file (see Temporary): this program's own, of an earlier run that had its
        // id, and the old form without a program's id too.
        private List<string> Leftovers(string kind, bool withCompanions)
        {
            var prefix = filename + "." + kind;
            if (!Directory.Exists(Folder))
                return [];
            var leftovers = new List<string>();
            foreach (var path in Directory.EnumerateFiles(Folder, prefix + "*"))
            {
                var name = Path.GetFileName(path);
                var companion = Companions("").FirstOrDefault(c => name.EndsWith(c, StringComparison.Ordinal));
                if (companion != null && !withCompanions)
                    continue;
                var owner = name[prefix.Length..^(companion?.Length ?? 0)];
                if (owner.Length == 0 || (owner[0] == '-' && int.TryParse(owner[1..], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                    leftovers.Add(path);
            }
            return leftovers;
        }

        /// <summary>
        /// A temporary name beside the file. It carries this program's id, so the log tells which run left it.
        /// </summary>
        private string Temporary(string kind) => persistentPath + "." + kind + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

        /// <summary>Stops at each step of an install or a repair, with its name; a test takes there what a kill would leave. Null in the game.</summary>
        internal static Action<string>? Step;

        private void Reached(string step) => Step?.Invoke(filename + ": " + step);
    }
}
