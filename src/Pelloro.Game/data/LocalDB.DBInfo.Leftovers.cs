using System.Globalization;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// Makes safe what an install or a repair of a program that is gone left beside the file, before anything else
        /// reads the folder. A copy that was still being written is dropped: the file it was made from still holds every
        /// row it held. A repaired file is complete (it takes its name only then) and is put in place, the damaged file
        /// it was made from kept aside first. What carries the id of a program that still runs is that program's own
        /// work and stays. True when a repair was finished here.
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

        // The leftovers of one kind of temporary file (see Temporary) whose program is gone; the old form without a
        // program's id is always a leftover.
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
                if (owner.Length == 0 || (owner[0] == '-' && int.TryParse(owner[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && !Running(id, path)))
                    leftovers.Add(path);
            }
            return leftovers;
        }

        // Whether the program of that id may still be writing the file: a program started after the file was last
        // written has only been given a free id again. This program builds its databases once, before any leftover of
        // its own could exist, so what carries its id comes from an earlier one.
        private static bool Running(int id, string path)
        {
            if (id == Environment.ProcessId)
                return false;
            try
            {
                using var process = System.Diagnostics.Process.GetProcessById(id);
                return !process.HasExited && process.StartTime.ToUniversalTime() <= File.GetLastWriteTimeUtc(path);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }

        /// <summary>
        /// A temporary name beside the file. It carries this program's id, so two programs that meet on one folder
        /// never write into one file, and a start can tell the leftovers of a program that is gone.
        /// </summary>
        private string Temporary(string kind) => persistentPath + "." + kind + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

        /// <summary>Stops at each step of an install or a repair, with its name; a test takes there what a kill would leave. Null in the game.</summary>
        internal static Action<string>? Step;

        private void Reached(string step) => Step?.Invoke(filename + ": " + step);
    }
}
