namespace Pelloro;

/// <summary>
/// Reads a damaged file's rows straight from its pages, for the rows SQLite no longer leads to. A table's rows are
/// taken first from the pages its tree reaches, from the root its schema names, so a page the file freed keeps no older
/// copy of a row from winning over the current one. Then every page no tree reaches is read for the rows a damaged tree
/// hides (a garbled root or interior page hides every leaf below it, though their rows are whole), and each gives only
/// the keys no tree gave: such a page is taken for the table whose shape most of its cells read as. A row keeps every
/// value as the file holds it, one of another class than its column's too, as SQLite's own reading keeps it; a cell
/// that does not add up costs that row alone. A log whose first page names none of the tables is another file's and is
/// left out. Pages the file lists as free hold rows that were deleted and are never read (see <see cref="PageCells"/>).
/// </summary>
internal static class LeafPages
{
    /// <summary>One column of a table's shape: its name, the class of values it holds, and whether it is the row id itself.</summary>
    internal readonly record struct Column(string Name, string Type, bool IsRowId);

    // The schema's own table, on the tree that starts on the first page.
    private static readonly Column[] SchemaShape =
        [new("type", "TEXT", false), new("name", "TEXT", false), new("tbl_name", "TEXT", false), new("rootpage", "INTEGER", false), new("sql", "TEXT", false)];

    /// <summary>
    /// The rows of the tables found on the file's pages, each with its table and its row id, read a page at a time as
    /// the caller takes them; <paramref name="told"/> hears of rows left out for their length.
    /// </summary>
    internal static IEnumerable<(string Table, (string Column, object? Value)[] Row)> Read(FilePages file, IReadOnlyDictionary<string, Column[]> tables,
        Action<string>? told = null)
    {
        if (file.Count == 0 || !file.TextIsUtf8)
            yield break;
        var reached = new HashSet<long>();
        var cells = new PageCells(file);
        var roots = Roots(file, cells, tables, reached);
        if (roots.Count == 0 && file.LogHolds(1))
        {
            file.LeaveLogOut();
            reached.Clear();
            cells = new PageCells(file);
            roots = Roots(file, cells, tables, reached);
        }
        var given = tables.Keys.ToDictionary(t => t, _ => new HashSet<long>());
        foreach (var (table, root) in roots)
            foreach (var (rowId, values, whole) in Tree(file, cells, root, reached, leaf => Owns(leaf, table, tables)))
                if (Takes(values, whole, tables[table]) && given[table].Add(rowId))
                    yield return (table, Row(tables[table], rowId, values));

        var page = new byte[file.PageSize];
        foreach (var number in file.Numbers())
        {
            if (number == 1 || reached.Contains(number) || cells.IsFree(number) || !file.Read(number, page))
                continue;
            var leaf = cells.Leaf(number, page, 0);
            if (Owner(leaf, tables) is not { } table)
                continue;
            foreach (var (rowId, values, whole) in leaf)
                if (Takes(values, whole, tables[table]) && given[table].Add(rowId))
                    yield return (table, Row(tables[table], rowId, values));
        }
        if (cells.TooLong > 0)
            told?.Invoke(cells.TooLong + " rows longer than any the game writes (" + PageCells.LongestRow + " bytes) were left out unread");
    }

    // The root page of each table the schema on the first page names, reached through its tree.
    private static Dictionary<string, long> Roots(FilePages file, PageCells cells, IReadOnlyDictionary<string, Column[]> tables, HashSet<long> reached)
    {
        var roots = new Dictionary<string, long>();
        foreach (var (_, values, _) in Tree(file, cells, 1, reached, leaf => true))
            if (values is ["table", string name, _, long root, _] && root > 1 && root <= file.Count
                && tables.Keys.FirstOrDefault(t => string.Equals(t, name, StringComparison.OrdinalIgnoreCase)) is { } table)
                roots.TryAdd(table, root);
        return roots;
    }

    // The cells of the leaves the tree from page root reaches, each page of it once; a leaf the tree does not take as
    // its own is left for the pages no tree reaches.
    private static IEnumerable<(long RowId, object?[] Values, bool Whole)> Tree(FilePages file, PageCells cells, long root, HashSet<long> reached,
        Func<List<(long RowId, object?[] Values, bool Whole)>, bool> takes)
    {
        var page = new byte[file.PageSize];
        var waiting = new Stack<long>([root]);
        var met = new HashSet<long>();
        while (waiting.TryPop(out var number))
        {
            if ((number != root && reached.Contains(number)) || !met.Add(number) || !file.Read(number, page))
                continue;
            var at = TreePage.HeaderAt(number);
            if (page[at] == TreePage.TableInterior)
            {
                reached.Add(number);
                foreach (var child in Children(page, at, file))
                    waiting.Push(child);
                continue;
            }
            var leaf = cells.Leaf(number, page, at);
            if (!takes(leaf))
                continue;
            reached.Add(number);
            foreach (var cell in leaf)
                yield return cell;
        }
    }

    // The pages an interior page of a table's tree names, its right child last, each one a page of the file.
    private static List<long> Children(byte[] page, int at, FilePages file)
    {
        var children = new List<long>();
        var count = TreePage.CellCount(page, at);
        var pointers = at + TreePage.HeaderSize(TreePage.TableInterior);
        for (var i = 0; i < count && pointers + i * 2 + 2 <= file.Usable; i++)
        {
            var cell = (int)TreePage.ReadBig(page, pointers + i * 2, 2);
            if (cell >= pointers && cell + 4 <= file.Usable)
                children.Add((long)TreePage.ReadBig(page, cell, 4));
        }
        children.Add((long)TreePage.ReadBig(page, at + 8, 4));
        return children.Where(child => child > 1 && child <= file.Count).Distinct().Reverse().ToList();
    }

    // A whole row is its table's when it has a value for each column; one that is not whole, on a leaf of the table, is
    // kept with the values it has, and the columns past them empty.
    private static bool Takes(object?[] values, bool whole, Column[] shape) => values.Length == shape.Length || (!whole && values.Length > 0);

    private static (string Column, object? Value)[] Row(Column[] shape, long rowId, object?[] values) =>
        shape.Select((column, i) => (column.Name, column.IsRowId ? rowId : i < values.Length ? values[i] : null)).ToArray();

    // Whether a leaf a table's tree reaches is that table's: its cells read as that table's rows at least as well as
    // any other table's (a page swapped in from another table's tree is not).
    private static bool Owns(List<(long RowId, object?[] Values, bool Whole)> leaf, string table, IReadOnlyDictionary<string, Column[]> tables)
    {
        var fits = Fits(leaf, tables);
        return fits.Count == 0 || fits[0].Score == fits.Single(f => f.Table == table).Score;
    }

    // The table whose shape most of a page's whole cells read as, by their number of values and then by the class of
    // each value; null when none does, or two do alike.
    private static string? Owner(List<(long RowId, object?[] Values, bool Whole)> leaf, IReadOnlyDictionary<string, Column[]> tables)
    {
        var fits = Fits(leaf, tables);
        return fits is [var (table, most), ..] && most.Loose > 0 && (fits.Count == 1 || fits[1].Score != most) ? table : null;
    }

    private static List<(string Table, (int Strict, int Loose) Score)> Fits(List<(long RowId, object?[] Values, bool Whole)> leaf, IReadOnlyDictionary<string, Column[]> tables) =>
        tables.Select(t => (Table: t.Key, Score: (Strict: leaf.Count(c => c.Whole && Fits(c.Values, t.Value, strict: true)), Loose: leaf.Count(c => c.Whole && Fits(c.Values, t.Value, strict: false)))))
            .OrderByDescending(t => t.Score.Strict).ThenByDescending(t => t.Score.Loose).ToList();

    private static bool Fits(object?[] values, Column[] shape, bool strict)
    {
        if (values.Length != shape.Length)
            return false;
        for (var i = 0; i < shape.Length && strict; i++)
        {
            var fits = shape[i].IsRowId ? values[i] == null : shape[i].Type switch
            {
                "INTEGER" or "INT" => values[i] is null or long,
                "TEXT" => values[i] is null or string,
                _ => true,
            };
            if (!fits)
                return false;
        }
        return true;
    }
}
