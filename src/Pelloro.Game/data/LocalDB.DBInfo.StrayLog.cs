namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// Sets aside a write-ahead log that belongs to another database: the file read with it is damaged
        /// (<paramref name="damage"/>, as <see cref="Damage"/> found it), the file read alone is sound. The log is
        /// kept under a dated name beside the file, which stays; a log that is the file's own, or a file damaged
        /// either way, stays as it was. What is wrong with the file as it is left: null once a stray log is aside.
        /// </summary>
        internal string? SetAsideStrayLog(string damage, bool someTablesWillDo)
        {
            var log = persistentPath + "-wal";
            var index = persistentPath + "-shm";
            // An empty log holds nothing of any database's (a check that only reads leaves one).
            if (!File.Exists(log) || new FileInfo(log).Length == 0)
                return damage;
            var aside = AsidePath("stray") + "-wal";
            try
            {
                // The index describes the log and goes with it.
                File.Move(log, aside, overwrite: false);
                if (File.Exists(index))
                    File.Move(index, aside[..^"-wal".Length] + "-shm", overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + " is damaged with its log (" + damage + ") and the log could not be moved aside: " + e.Message);
                return damage;
            }
            if (Damage(someTablesWillDo) == null)
            {
                Log.Error("The log beside " + filename + " belongs to another database (" + damage + "); it was moved to " + aside + " and the file kept");
                return null;
            }
            try
            {
                var asideIndex = aside[..^"-wal".Length] + "-shm";
                // What stands under the log's names now was made by the check that read the file without it.
                if (File.Exists(asideIndex))
                    File.Move(asideIndex, index, overwrite: true);
                File.Move(aside, log, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + ": its log could not be put back from " + aside + ": " + e.Message);
            }
            return damage;
        }
    }
}
