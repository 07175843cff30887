using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// Repairs the damaged file at <paramref name="source"/> (the persistent copy, or a copy of it kept aside by a
        /// repair that was cut short): every row that can still be read goes into a fresh copy from the package, which
        /// takes the file's name; a damaged persistent copy is kept aside first. Each step leaves, under a name the next
        /// start reads, either the damaged file or a complete repaired one (see <see cref="FinishLeftovers"/>), so a
        /// kill anywhere costs no row that reads. What the player is told: the repair, or that it failed and the
        /// damaged file stays as it is.
        /// </summary>
        internal StorageFault Repair(string source, string damage)
        {
            var saved = 0;
            // The copy says what it was made from, so it is only ever put in place over that very file.
            var from = Identity(source) ?? "";
            var copy = WriteCopy(ReadPackaged(), fresh => SaveRowsOf(source, fresh, out saved)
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
            string? aside = fromPersistent ? AsidePath("unreadable") : source;
            if (fromPersistent && !MoveAside(aside!, filename + " is damaged (" + damage + ")", saved + " rows that could still be read saved into a fresh one"))
            {
                // The damaged file still holds every row the copy holds, and this run goes on writing to it.
                TryDelete(repaired);
                return RepairFailed("the damaged file could not be moved aside");
            }
            if (!PutInPlace(repaired, replaceExisting: false))
            {
                if (fromPersistent && Restore(aside!))
                {
                    TryDelete(repaired);
                    return RepairFailed("the repaired file could not take its name");
                }
                // Neither file stands under the name: the repaired one waits, whole, for the next start.
                return RepairFailed("the repaired file could not take its name; the repair is finished at the next start");
            }
            if (RowCount(persistentPath) is not { } held || held < saved)
                return RepairFailed("the repaired file does not hold the saved rows");
            if (!fromPersistent)
                Log.Error(filename + " was missing beside the file a repair kept (" + damage + "); " + saved + " rows that could still be read were saved from " + source + " into a fresh one");
            return StorageFault.Damaged(aside!);
        }

        /// <summary>
        /// The row of a repaired copy that names the damaged file it was made from (see <see cref="Identity"/>). It stays in
        /// the file once in place until the player is told of the repair, so a kill before that is told at the next start.
        /// </summary>
        internal const string RepairedFrom = "repaired_from";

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
    }
}
