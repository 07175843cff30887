namespace Pelloro;

/// <summary>How a file under a name the start reads stands.</summary>
internal enum FileState
{
    Absent,
    Sound,
    Damaged,

    /// <summary>A folder, a pipe, a device or a socket under the name, or under one of its log's names.</summary>
    NoFile,

    /// <summary>A regular file that cannot be opened now (no access): it may hold every row, and is never taken for an empty one.</summary>
    Unopenable,
}

/// <summary>
/// A file beside the player file that may hold rows of the player's: a repaired copy that waits to be put in place, or a
/// file kept aside as damaged. Its rows are counted only when a rule asks, as counting reads the whole file.
/// </summary>
internal sealed record RowSource(string Path, FileState State, Lazy<int> Rows, bool MadeFromPlayer = false, bool HoldsPages = false)
{
    public bool Sound => State == FileState.Sound;

    public bool Readable => State is FileState.Sound or FileState.Damaged;
}

/// <summary>
/// What stands beside the player file as a start finds it: the file itself (with whether a repair would save a row from
/// it, and whether its log holds commits and was checked in this run), the copies a copy cut short left, the repaired
/// copies that wait (oldest first), the files kept aside as damaged (oldest first), and those of them the sound player file
/// names as not read yet (a repair could not read them).
/// </summary>
internal sealed record FolderState(
    FileState Player,
    Lazy<bool> PlayerHoldsRows,
    bool PlayerHasLog,
    bool LogChecked,
    IReadOnlyList<string> Unfinished,
    IReadOnlyList<RowSource> Copies,
    IReadOnlyList<RowSource> Kept,
    IReadOnlyList<RowSource> Unread);

internal enum StepKind
{
    /// <summary>Delete a copy that was still being written: the file it was made from holds every row it held.</summary>
    Drop,

    /// <summary>Leave every name as it stands: nothing is put where the player file cannot be opened.</summary>
    Leave,

    /// <summary>Keep a damaged repaired copy aside as damaged, never dropped: it may hold the only copy of some rows.</summary>
    KeepCopyAside,

    /// <summary>Add the rows of a repaired copy that the sound player file lacks, then keep the copy aside as unused.</summary>
    FoldCopy,

    /// <summary>Keep the damaged player file aside, so the repaired copy made from it (or one it holds nothing beside) takes its name.</summary>
    SetPlayerAside,

    /// <summary>Put the repaired copy that holds the most rows under the player file's name.</summary>
    PutCopyInPlace,

    /// <summary>Read the damaged player file without its log: a log of another database makes a sound file read as damaged.</summary>
    CheckLog,

    /// <summary>Repair the damaged player file, with the rows of every sound repaired copy added to its own.</summary>
    RepairPlayer,

    /// <summary>Repair the kept file that holds the most rows into a fresh player file.</summary>
    RepairFromKept,

    /// <summary>Add the rows of a kept file that a repair could not read, and that now gives rows, to the sound player file.</summary>
    FoldKept,

    /// <summary>
    /// Install a fresh player file that names the kept files that cannot be opened, to be read at a later start, and say
    /// that the progress could not be read.
    /// </summary>
    InstallUnread,

    /// <summary>Nothing left to do: a fresh player file may be installed where none is.</summary>
    Done,
}

/// <summary>
/// One step: the file it works on, the repaired copies whose rows a repair adds, and the kept files that cannot be opened,
/// which the file it puts in place names to be read at a later start.
/// </summary>
internal sealed record RepairStep(StepKind Kind, string? Path = null, IReadOnlyList<string>? Adding = null, IReadOnlyList<string>? Unread = null);

/// <summary>
/// Which file holds the player's rows, decided from what stands in the folder alone. The start reads the folder, takes
/// the step the first matching row names, carries it out and reads the folder again, until a row says to stop. Each
/// step leaves the folder in a state of this table, and a kill in the middle of one leaves a state of it too, so the next
/// start goes on from wherever a kill left off: the newest rows of every source stay under a name a start reads, and the
/// file put in play holds every row of the richest sound source.
/// </summary>
internal static class RepairPlan
{
    internal static readonly (string Stands, Func<FolderState, bool> When, Func<FolderState, RepairStep> Then)[] Rules =
    [
        ("a copy cut short while it was written",
            s => s.Unfinished.Count > 0, s => new(StepKind.Drop, s.Unfinished[0])),
        ("something that is no file, or that cannot be opened, under the player file's names",
            s => s.Player is FileState.NoFile or FileState.Unopenable, _ => new(StepKind.Leave)),
        ("a damaged repaired copy",
            s => s.Copies.Any(c => c.State == FileState.Damaged), s => new(StepKind.KeepCopyAside, s.Copies.First(c => c.State == FileState.Damaged).Path)),
        ("a sound player file beside a sound repaired copy",
            s => s.Player == FileState.Sound && s.Copies.Any(c => c.Sound), s => new(StepKind.FoldCopy, s.Copies.First(c => c.Sound).Path)),
        ("a damaged player file whose log holds commits that were not checked",
            s => s.Player == FileState.Damaged && s.PlayerHasLog && !s.LogChecked, _ => new(StepKind.CheckLog)),
        ("a damaged player file beside a repaired copy made from it",
            s => s.Player == FileState.Damaged && s.Copies.Any(c => c.Sound && c.MadeFromPlayer),
            s => new(StepKind.SetPlayerAside, s.Copies.First(c => c.Sound && c.MadeFromPlayer).Path)),
        ("a damaged player file that holds no row beside a repaired copy",
            s => s.Player == FileState.Damaged && s.Copies.Any(c => c.Sound) && !s.PlayerHoldsRows.Value, s => new(StepKind.SetPlayerAside, RichestCopy(s).Path)),
        ("a damaged player file",
            s => s.Player == FileState.Damaged, s => new(StepKind.RepairPlayer, Adding: s.Copies.Where(c => c.Sound).Select(c => c.Path).ToList())),
        ("no player file beside a sound repaired copy",
            s => s.Player == FileState.Absent && s.Copies.Any(c => c.Sound), s => new(StepKind.PutCopyInPlace, RichestCopy(s).Path)),
        ("a sound player file that names a kept file it could not read, which now gives rows",
            s => s.Player == FileState.Sound && Richest(s.Unread) != null, s => new(StepKind.FoldKept, Richest(s.Unread)!.Path)),
        ("no player file beside a kept file that holds rows",
            s => s.Player == FileState.Absent && Richest(s.Kept) != null,
            s => new(StepKind.RepairFromKept, Richest(s.Kept)!.Path, Unread: UnopenableKept(s))),
        ("no player file beside a file that may hold rows and cannot be opened",
            s => s.Player == FileState.Absent && s.Copies.Concat(s.Kept).Any(k => k.State == FileState.Unopenable),
            s => new(StepKind.InstallUnread, s.Copies.Concat(s.Kept).First(k => k.State == FileState.Unopenable).Path, Unread: UnopenableKept(s))),
        ("no player file beside a kept file whose pages give no row",
            s => s.Player == FileState.Absent && s.Kept.Any(k => k.Readable && k.HoldsPages), s => new(StepKind.RepairFromKept, s.Kept.Last(k => k.Readable && k.HoldsPages).Path)),
        ("anything else",
            _ => true, _ => new(StepKind.Done)),
    ];

    /// <summary>The step the first row that matches the folder names, with that row's words for the log.</summary>
    internal static (string Stands, RepairStep Step) Next(FolderState state)
    {
        var rule = Rules.First(r => r.When(state));
        return (rule.Stands, rule.Then(state));
    }

    /// <summary>
    /// Whether no fresh player file may be installed where none stands: a source of rows still waits there, and an empty
    /// file under the name would keep every later start from reading it.
    /// </summary>
    internal static bool InstallWaits(FolderState state) => state.Player == FileState.Absent && Next(state).Step.Kind != StepKind.Done;

    private static List<string> UnopenableKept(FolderState state) => state.Kept.Where(k => k.State == FileState.Unopenable).Select(k => k.Path).ToList();

    // The sound repaired copy that holds the most rows, the newest of those that hold as many.
    private static RowSource RichestCopy(FolderState state) =>
        state.Copies.Select((copy, order) => (Copy: copy, Order: order)).Where(c => c.Copy.Sound)
            .OrderBy(c => c.Copy.Rows.Value).ThenBy(c => c.Order).Last().Copy;

    // The readable file that holds the most rows, the newest of those that hold as many; null when none holds a row.
    private static RowSource? Richest(IEnumerable<RowSource> sources) =>
        sources.Select((source, order) => (Source: source, Order: order)).Where(s => s.Source.Readable && s.Source.Rows.Value > 0)
            .OrderBy(s => s.Source.Rows.Value).ThenBy(s => s.Order).LastOrDefault().Source;
}
