namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// Sets aside a write-ahead log that belongs to another database: the file read with it is damaged
        /// (<paramref name="damage"/>, as <see cref="Damage"/> found it), and the file read alone is sound, or gives
        /// rows of a table the log hides. The log is
        /// kept under a dated name beside the file, which stays; a log that is the file's own, or a file damaged
        /// either way, stays as it was. The file is read alone from a copy of this program's, so the log never leaves
        /// its place before it is known to be foreign: a kill during the check leaves the folder as it was. What is
        /// wrong with the file as it is left: null once a stray log is aside.
        /// </summary>
        internal string? SetAsideStrayLog(string damage, bool someTablesWillDo)
        {
            var log = persistentPath + "-wal";
            // An empty log holds nothing of any database's (a check that only reads leaves one).
            if (!File.Exists(log) || new FileInfo(log).Length == 0)
                return damage;
            var alone = Temporary("checking");
            try
            {
                foreach (var companion in Companions(alone))
                    File.Delete(companion);
                File.Copy(persistentPath, alone, overwrite: true);
                Reached("copied to be read without its log");
                if (DamageOf(alone, someTablesWillDo) != null && !GivesWhatTheLogHides(alone))
                    return damage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + " is damaged with its log (" + damage + ") and could not be read without it: " + e.Message);
                return damage;
            }
            finally
            {
                foreach (var leftover in Companions(alone).Prepend(alone))
                    TryDelete(leftover);
            }
            return MoveStrayLogAside(damage);
        }

        // Whether the file read without its log (a copy of it at <paramref name="alone"/>) gives rows of a table the file
        // lacks when read with it: the file's own log never takes a table of the game's away, another database's does.
        private bool GivesWhatTheLogHides(string alone)
        {
            using (var withLog = OpenChecked(persistentPath, true, out _, quiet: true))
            {
                if (withLog == null || MissingTables(withLog) is not { Count: > 0 } lacking || PackageLayout() is not var (shapes, pageSize))
                    return false;
                return PageRows(alone, shapes, pageSize).Any(found => lacking.Contains(found.Table));
            }
        }

        private string? MoveStrayLogAside(string damage)
        {
            var aside = AsidePath("stray");
            try
            {
                // The index describes the log and goes with it; one left behind alone is made again from no log.
                MoveWithCompanions(persistentPath, aside, logStep: "stray log moved aside", fileToo: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + " is damaged with its log (" + damage + ") and the log could not be moved aside: " + e.Message);
                return damage;
            }
            Log.Error("The log beside " + filename + " belongs to another database (" + damage + "); it was moved to " + aside + "-wal and the file kept");
            return null;
        }
    }
}
