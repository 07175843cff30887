using System.Globalization;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        // The leftovers of one kind of temporary file (see Temporary): this program's own, of an earlier run that had its
        // id, and the old form without a program's id too. What a start does with each is decided by RepairPlan.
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
                if (owner.Length == 0 || (owner[0] == '-' && owner[1..].Split('-') is [var id, .. var n] && n.Length <= 1 && n.Append(id).All(IsNumber)))
                    leftovers.Add(path);
            }
            return leftovers;
        }

        private static bool IsNumber(string text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _);

        /// <summary>
        /// A temporary name beside the file. It carries this program's id, so the log tells which run left it; a leftover
        /// of an earlier run of the same id that still stands under it gives the new one the next number.
        /// </summary>
        private string Temporary(string kind)
        {
            var named = persistentPath + "." + kind + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            for (var n = 1; ; n++)
            {
                var candidate = n == 1 ? named : named + "-" + n.ToString(CultureInfo.InvariantCulture);
                if (!Companions(candidate).Prepend(candidate).Any(Path.Exists))
                    return candidate;
            }
        }

        /// <summary>Stops at each step of an install or a repair, with its name; a test takes there what a kill would leave. Null in the game.</summary>
        internal static Action<string>? Step;

        private void Reached(string step) => Step?.Invoke(filename + ": " + step);
    }
}
