using System.Security.Cryptography;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// What tells one damaged file from another: a hash of its bytes, then one of its log's, which holds the commits
        /// made to it since (empty without a log). Both are read as a stream, so a file of any size costs only a buffer.
        /// Null (logged) when the file cannot be read, or when it or its log is no regular file.
        /// </summary>
        internal static string? Identity(string path)
        {
            if (!IsPlainFile(path))
            {
                Log.Error("Cannot read " + path + " to tell it from another: it or its log is no regular file");
                return null;
            }
            try
            {
                var log = path + "-wal";
                return Hash(path) + " " + (File.Exists(log) && new FileInfo(log).Length > 0 ? Hash(log) : "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read " + path + " to tell it from another: " + e.Message);
                return null;
            }
        }

        private static string? HashOrNull(string path)
        {
            try
            {
                return Hash(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read " + path + ": " + e.Message);
                return null;
            }
        }

        private static string Hash(string path)
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16, FileOptions.SequentialScan);
            return Convert.ToHexString(SHA256.HashData(file));
        }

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
