using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>Damage done to a closed database file the way a failing disk does it: pages garbled under a good header.</summary>
internal static class DamagedFile
{
    /// <summary>
    /// Garbles the leaf page that holds a table's last rows, leaving the file's header, its schema and the table's
    /// other pages as they were (or only the page's pointers to its rows, which SQLite's check then finds wrong one by one).
    /// The table must span more than one page. The number of rows the page held.
    /// </summary>
    public static int GarbleLastPage(string path, string table, bool onlyItsRowPointers = false)
    {
        var (root, pageSize) = RootOf(path, table);
        var bytes = File.ReadAllBytes(path);
        var rootPage = bytes.AsSpan((int)((root - 1) * pageSize), (int)pageSize);
        // 0x05 marks an interior page of a table; its right-most child starts at byte 8 of the page header.
        Assert.Equal(0x05, rootPage[0]);
        var last = BinaryPrimitives.ReadUInt32BigEndian(rootPage[8..]);
        var page = bytes.AsSpan((int)((last - 1) * pageSize), (int)pageSize);
        // A leaf page counts its rows at byte 3 of its header.
        var rows = BinaryPrimitives.ReadUInt16BigEndian(page[3..]);
        // The pointers follow the leaf's 8-byte header, two bytes a row.
        Garble(onlyItsRowPointers ? page.Slice(8, rows * 2) : page);
        File.WriteAllBytes(path, bytes);
        return rows;
    }

    /// <summary>Garbles a table's root page, the interior page through which every row of a large table is found.</summary>
    public static void GarbleRootPage(string path, string table)
    {
        var (root, pageSize) = RootOf(path, table);
        var bytes = File.ReadAllBytes(path);
        var page = bytes.AsSpan((int)((root - 1) * pageSize), (int)pageSize);
        Assert.Equal(0x05, page[0]);
        Garble(page);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Garbles the file's first page: its header and its list of tables.</summary>
    public static void GarbleFirstPage(string path)
    {
        var (_, pageSize) = RootOf(path, "LevelStats");
        var bytes = File.ReadAllBytes(path);
        Garble(bytes.AsSpan(0, (int)pageSize));
        File.WriteAllBytes(path, bytes);
    }

    private static (long Root, long PageSize) RootOf(string path, string table)
    {
        using var file = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
        file.Open();
        return (Scalar(file, "SELECT rootpage FROM sqlite_master WHERE name = '" + table + "'"), Scalar(file, "PRAGMA page_size"));
    }

    private static void Garble(Span<byte> page)
    {
        for (var i = 0; i < page.Length; i++)
            page[i] = (byte)(i * 31 + 7);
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
