namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// What tells one damaged file from another: a hash of its bytes, then one of its log's, which holds the commits
        /// made to it since (empty without a log). Null (logged) when the file cannot be read.
        /// </summary>
        internal static string? Identity(string path)
        {
            try
            {
                var log = path + "-wal";
                return Hash(File.ReadAllBytes(path)) + " " + (File.Exists(log) && new FileInfo(log).Length > 0 ? Hash(File.ReadAllBytes(log)) : "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read " + path + " to tell it from another: " + e.Message);
                return null;
            }
        }

        private static string Hash(byte[] bytes) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));

        /// <summary>
        /// Whether the file at <paramref name="path"/> is the one <paramref name="identity"/> was taken of. A log that a
        /// repair cut short had already moved aside with the file's other companions does not make it another file; a
        /// log with commits the identity lacks does.
        /// </summary>
        internal static bool IsTheFile(string path, string identity) =>
            Identity(path)?.Split(' ') is [var bytes, var log] && identity.Split(' ') is [var madeOf, var madeWith]
            && bytes == madeOf && (log.Length == 0 || log == madeWith);
    }
}
