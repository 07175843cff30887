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

    /// <summary>
    /// Flips one bit of the header of one row on the table's first leaf page, a full one (the length of the row's
    /// record header, so the row no longer adds up), and garbles the table's root page, so only the page reader finds the
    /// leaf. The place of the row on its page: the rows of the first leaf are the table's first in key order.
    /// </summary>
    public static int BreakOneRowOfTheFirstPage(string path, string table)
    {
        var (root, pageSize) = RootOf(path, table);
        var bytes = File.ReadAllBytes(path);
        var rootPage = bytes.AsSpan((int)((root - 1) * pageSize), (int)pageSize);
        Assert.Equal(0x05, rootPage[0]);
        // An interior page's cell pointers follow its 12-byte header; each cell starts with the number of its left child.
        var first = BinaryPrimitives.ReadUInt32BigEndian(rootPage[BinaryPrimitives.ReadUInt16BigEndian(rootPage[12..])..]);
        var leaf = bytes.AsSpan((int)((first - 1) * pageSize), (int)pageSize);
        var rows = BinaryPrimitives.ReadUInt16BigEndian(leaf[3..]);
        Assert.True(rows >= 100, "the first leaf holds only " + rows + " rows");
        var row = rows / 2;
        var cell = BinaryPrimitives.ReadUInt16BigEndian(leaf[(8 + row * 2)..]);
        // Past the payload's length and the row id, each a varint, to the record's header length.
        for (var varints = 0; varints < 2; varints++)
            while ((leaf[cell++] & 0x80) != 0) { }
        leaf[cell] ^= 0x40;
        Garble(rootPage);
        File.WriteAllBytes(path, bytes);
        return row;
    }

    /// <summary>Where a row of a sound file lies: its leaf page, where its pointer and its cell are on it, and its overflow pages.</summary>
    public readonly record struct RowPlace(string Table, long Key, int Page, int Pointer, int Cell, int Length, List<int> Overflow);

    /// <summary>Where every row of the tables lies in the bytes of a sound file, found down each table's tree from its root.</summary>
    public static List<RowPlace> Places(byte[] file, params string[] tables)
    {
        var path = Path.Combine(Path.GetTempPath(), "pelloro-tests", "places-" + Guid.NewGuid().ToString("N") + ".db");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, file);
        var roots = tables.ToDictionary(t => t, t => RootOf(path, t));
        foreach (var written in new[] { path, path + "-wal", path + "-shm" })
            File.Delete(written);
        var places = new List<RowPlace>();
        foreach (var (table, (root, pageSize)) in roots)
            Walk(file, table, (int)root, (int)pageSize, places);
        return places;
    }

    private static void Walk(byte[] file, string table, int number, int pageSize, List<RowPlace> places)
    {
        var page = file.AsSpan((number - 1) * pageSize, pageSize);
        var count = BinaryPrimitives.ReadUInt16BigEndian(page[3..]);
        if (page[0] == 0x05)
        {
            // An interior page: a left child at the start of each cell, the right-most child in its header.
            for (var i = 0; i < count; i++)
                Walk(file, table, (int)BinaryPrimitives.ReadUInt32BigEndian(page[BinaryPrimitives.ReadUInt16BigEndian(page[(12 + i * 2)..])..]), pageSize, places);
            Walk(file, table, (int)BinaryPrimitives.ReadUInt32BigEndian(page[8..]), pageSize, places);
            return;
        }
        Assert.Equal(0x0D, page[0]);
        Assert.Equal(0, file[20]);
        for (var i = 0; i < count; i++)
        {
            int cell = BinaryPrimitives.ReadUInt16BigEndian(page[(8 + i * 2)..]), at = cell;
            var size = Varint(page, ref at);
            var key = Varint(page, ref at);
            var overflow = new List<int>();
            var local = size;
            if (size > pageSize - 35)
            {
                // What the leaf keeps of a row too long for it, then the number of its first overflow page.
                var least = (pageSize - 12) * 32 / 255 - 23;
                var kept = least + (size - least) % (pageSize - 4);
                local = kept <= pageSize - 35 ? kept : least;
                for (var next = (int)BinaryPrimitives.ReadUInt32BigEndian(page[(at + (int)local)..]); next != 0; next = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan((next - 1) * pageSize)))
                    overflow.Add(next);
            }
            places.Add(new(table, key, number, 8 + i * 2, cell, at - cell + (int)local + (overflow.Count > 0 ? 4 : 0), overflow));
        }
    }

    private static long Varint(ReadOnlySpan<byte> bytes, ref int at)
    {
        long value = 0;
        for (var i = 0; i < 9; i++)
        {
            var b = bytes[at++];
            if (i == 8)
                return (value << 8) | b;
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0)
                return value;
        }
        return value;
    }

    /// <summary>Whether SQLite opens the file, read with its log as a start finds them (on copies, so nothing of theirs changes).</summary>
    public static bool SqliteOpens(string path)
    {
        var copy = Path.Combine(Path.GetTempPath(), "pelloro-tests", "opens-" + Guid.NewGuid().ToString("N") + ".db");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(path, copy);
        if (File.Exists(path + "-wal"))
            File.Copy(path + "-wal", copy + "-wal");
        try
        {
            using var file = new SqliteConnection("Data Source=" + copy + ";Pooling=False");
            file.Open();
            Scalar(file, "SELECT count(*) FROM sqlite_master");
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
        finally
        {
            foreach (var made in LocalDB.DBInfo.Companions(copy).Prepend(copy).Where(File.Exists))
                File.Delete(made);
        }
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
