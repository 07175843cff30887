using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>Damage done to a closed database file the way a failing disk does it: pages garbled under a good header.</summary>
internal static class DamagedFile
{
    /// <summary>
    /// Garbles the leaf page that holds a table's last rows, leaving the file's header, its schema and the table's
    /// other pages as they were. The table must span more than one page.
    /// </summary>
    public static void GarbleLastPage(string path, string table)
    {
        long root;
        long pageSize;
        using (var file = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False"))
        {
            file.Open();
            root = Scalar(file, "SELECT rootpage FROM sqlite_master WHERE name = '" + table + "'");
            pageSize = Scalar(file, "PRAGMA page_size");
        }
        var bytes = File.ReadAllBytes(path);
        var rootPage = bytes.AsSpan((int)((root - 1) * pageSize), (int)pageSize);
        // 0x05 marks an interior page of a table; its right-most child starts at byte 8 of the page header.
        Assert.Equal(0x05, rootPage[0]);
        var last = BinaryPrimitives.ReadUInt32BigEndian(rootPage[8..]);
        var page = bytes.AsSpan((int)((last - 1) * pageSize), (int)pageSize);
        for (var i = 0; i < page.Length; i++)
            page[i] = (byte)(i * 31 + 7);
        File.WriteAllBytes(path, bytes);
    }

    public static bool QuickCheckPasses(string path)
    {
        using var file = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
        file.Open();
        using var command = file.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        return (string?)command.ExecuteScalar() == "ok";
    }

    private static long Scalar(SqliteConnection connection, string statement)
    {
        using var command = connection.CreateCommand();
        command.CommandText = statement;
        return (long)command.ExecuteScalar()!;
    }
}
