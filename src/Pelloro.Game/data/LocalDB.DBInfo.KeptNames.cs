using System.Globalization;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// Sets the persistent copy aside when it is damaged (see <see cref="Damage"/>; a full disk at the first
        /// start leaves such a file): it is kept under a dated name, as its rows may still be recoverable, and
        /// from then on the file counts as missing. A file that only cannot be opened now (locked, no access)
        /// stays where it is. False when it was damaged and could not be moved.
        /// </summary>
        internal bool SetAsideIfDamaged() =>
            !Exists || Damage() is not { } damage
            || SetAside("unreadable", filename + " is damaged (" + damage + ")", "a fresh one installed");

        /// <summary>The newest copy of the file kept aside as damaged, or null.</summary>
        internal string? NewestKept() => Kept("unreadable").LastOrDefault();

        // The rows a repair from the file would save: those SQLite reads or those on its leaf pages, whichever are more.
        private int ReadableRowCount(string path, Dictionary<string, LeafPages.Column[]> shapes, int pageSize)
        {
            var read = 0;
            using (var file = OpenChecked(path, true, out _, quiet: true))
                if (file != null)
                    read = tables.Sum(t => HasTable(file, t) == true ? RawRowCount(file, t) ?? 0 : 0);
            var onPages = PageRows(path, shapes, pageSize).Count();
            return Math.Max(read, onPages);
        }

        // The files kept aside for one reason, oldest first: by the second in their name, then by the number that
        // tells apart those of one second. Only regular files count: a pipe or a device under a kept name (or under its
        // log's) is never read, and is said once.
        private List<string> Kept(string why)
        {
            var prefix = filename + "." + why + "-";
            if (!Directory.Exists(Folder))
                return [];
            return Directory.EnumerateFiles(Folder, prefix + "*")
                .Select(path => (Path: path, Name: Path.GetFileName(path)[prefix.Length..]))
                .Where(f => f.Name.Length >= DatedLength && !Companions("").Any(c => f.Name.EndsWith(c, StringComparison.Ordinal)) && MayBeRead(f.Path))
                .OrderBy(f => f.Name[..DatedLength], StringComparer.Ordinal)
                .ThenBy(f => int.TryParse(f.Name[DatedLength..].TrimStart('-'), CultureInfo.InvariantCulture, out var n) ? n : 1)
                .Select(f => f.Path).ToList();
        }

        // Whether a file under a name the start looks at may be read: it and its log are regular files.
        private bool MayBeRead(string path)
        {
            if (IsPlainFile(path))
                return true;
            if (_toldNoFile.Add(path))
                Log.Error(path + " is no regular file, or its log is none; it is left as it is and not read");
            return false;
        }

        private readonly HashSet<string> _toldNoFile = [];

        private const string DateInName = "yyyyMMdd-HHmmss";
        private const int DatedLength = 15;

        private string Folder => Path.GetDirectoryName(persistentPath) ?? ".";

        /// <summary>
        /// Moves the persistent copy with its log files to a dated name beside it; from then on the file
        /// counts as missing. False (logged) when it could not be moved.
        /// </summary>
        internal bool SetAside(string why, string problem, string remedy) => MoveAside(AsidePath(why), problem, remedy);

        // A kept file is never overwritten: a second one of the same second takes the next free number.
        private string AsidePath(string why)
        {
            var dated = persistentPath + "." + why + "-" + Time.Now.ToString(DateInName, CultureInfo.InvariantCulture);
            for (var n = 1; ; n++)
            {
                var candidate = n == 1 ? dated : dated + "-" + n.ToString(CultureInfo.InvariantCulture);
                if (!Companions(candidate).Prepend(candidate).Any(Path.Exists))
                    return candidate;
            }
        }

        private bool MoveAside(string aside, string problem, string remedy) => MoveAside(persistentPath, aside, problem, remedy);

        private bool MoveAside(string path, string aside, string problem, string remedy)
        {
            try
            {
                MoveWithCompanions(path, aside, "log moved aside", "file moved aside");
                Log.Error(problem + "; it was moved to " + aside + " and " + remedy);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(problem + " and it could not be moved aside: " + e.Message);
                return false;
            }
        }

        /// <summary>
        /// Moves a file and its log companions to another name; every move of a file goes through here, so none is ever
        /// parted from its log. The companions go first: the file a start puts under the old name must never open beside
        /// the old file's log, which would be replayed into it. A log that holds nothing (a check that only reads leaves
        /// one) and its index are dropped, not moved: only a log with commits must stay with its file, and where it already
        /// waits under the new name (a move cut short) an index made beside the file since is of no use either. Without
        /// <paramref name="fileToo"/> only the companions move (the file is gone). Should a move fail, what had moved is
        /// put back and the failure thrown.
        /// </summary>
        private void MoveWithCompanions(string path, string to, string? logStep = null, string? fileStep = null, bool fileToo = true,
            bool overwrite = false)
        {
            var moved = new List<(string From, string To)>();
            try
            {
                var holdsCommits = !IsLink(path + "-wal") && new FileInfo(path + "-wal") is { Exists: true, Length: > 0 };
                foreach (var companion in Companions(path).Where(File.Exists))
                {
                    var target = to + companion[path.Length..];
                    if (IsLink(companion))
                    {
                        MoveLink(companion, target);
                        moved.Add((companion, target));
                        continue;
                    }
                    var index = companion.EndsWith("-shm", StringComparison.Ordinal);
                    if (new FileInfo(companion).Length == 0 || (index && (!holdsCommits || File.Exists(target))))
                    {
                        File.Delete(companion);
                        continue;
                    }
                    File.Move(companion, target, overwrite: false);
                    moved.Add((companion, target));
                }
                if (logStep != null)
                    Reached(logStep);
                if (!fileToo)
                    return;
                File.Move(path, to, overwrite);
                if (fileStep != null)
                    Reached(fileStep);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                foreach (var (from, back) in moved)
                    PutBack(back, from);
                throw;
            }
        }

        private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

        // A symbolic link among the companions is made again under its new name so that it names nothing it did not name
        // before: a link that named itself names itself again, one that named another file names it by its full path
        // (a relative target would name another file from the new name, such as the log of the file put in its place).
        private static void MoveLink(string link, string to)
        {
            var target = Path.GetFullPath(new FileInfo(link).LinkTarget!, Path.GetDirectoryName(link) ?? ".");
            File.CreateSymbolicLink(to, target == Path.GetFullPath(link) ? Path.GetFileName(to) : target);
            File.Delete(link);
        }

        // Puts a damaged file moved aside for a repair that failed back under its name.
        private bool Restore(string aside) => Rename(aside, persistentPath);

        // A file with its companions to another name; false (logged) when it stays where it was.
        private bool Rename(string from, string to)
        {
            try
            {
                MoveWithCompanions(from, to);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not move " + from + " to " + to + ": " + e.Message);
                return false;
            }
        }

        // A companion that had moved goes back, alone, where it was.
        private static void PutBack(string from, string to)
        {
            try
            {
                File.Move(from, to, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not move " + from + " back to " + to + ": " + e.Message);
            }
        }
    }
}
