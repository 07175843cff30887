namespace Pelloro.Game.Tests.Data;

/// <summary>
/// The decision alone, over every folder it can meet: the player file in each state, with or without a log to check,
/// up to two repaired copies and up to two kept files in each state and row count (so in every order of age and of
/// richness), and a kept file the player file names as not read yet. Whatever stands, no step gives up a source of rows,
/// nothing empty is installed beside one, and the file put in play is the richest sound one.
/// </summary>
public class RepairPlanTests
{
    private static readonly FileState[] PlayerStates = Enum.GetValues<FileState>();

    // A copy: its state, the rows it holds, whether it was made from the player file in place.
    private static readonly (FileState State, int Rows, bool MadeFromPlayer)[] CopyKinds =
        [(FileState.Sound, 3, false), (FileState.Sound, 5, false), (FileState.Sound, 3, true), (FileState.Damaged, 0, false), (FileState.Unopenable, 0, false)];

    // A kept file: its state, the rows it still gives, whether it plainly holds pages.
    private static readonly (FileState State, int Rows, bool Pages)[] KeptKinds =
        [(FileState.Damaged, 0, false), (FileState.Damaged, 0, true), (FileState.Damaged, 4, true), (FileState.Damaged, 6, true), (FileState.Unopenable, 0, false)];

    private static IEnumerable<IReadOnlyList<T>> UpToTwo<T>(IReadOnlyList<T> kinds) =>
        new[] { Array.Empty<T>() }.Concat(kinds.Select(k => new[] { k })).Concat(kinds.SelectMany(a => kinds.Select(b => new[] { a, b })));

    private static IEnumerable<FolderState> EveryFolder()
    {
        foreach (var player in PlayerStates)
            foreach (var holdsRows in new[] { false, true })
                foreach (var hasLog in new[] { false, true })
                    foreach (var logChecked in new[] { false, true })
                        foreach (var unfinished in new[] { false, true })
                            foreach (var copies in UpToTwo(CopyKinds))
                                foreach (var kept in UpToTwo(KeptKinds))
                                    foreach (var unread in new[] { false, true })
                                    {
                                        var keptFiles = kept.Select((k, i) => new RowSource("kept" + i, k.State, new Lazy<int>(k.Rows), HoldsPages: k.Pages)).ToList();
                                        if (unread && (player != FileState.Sound || keptFiles.Count == 0))
                                            continue;
                                        yield return new FolderState(player, new Lazy<bool>(holdsRows), hasLog, logChecked, unfinished ? ["copying"] : [],
                                            copies.Select((c, i) => new RowSource("copy" + i, c.State, new Lazy<int>(c.Rows), c.MadeFromPlayer && player != FileState.Absent)).ToList(),
                                            keptFiles, unread ? [keptFiles[0]] : []);
                                    }
    }

    [Fact]
    public void EveryFolderGetsAStepThatKeepsEverySourceOfRowsAndPutsTheRichestSoundFileInPlay()
    {
        var seen = new HashSet<StepKind>();
        foreach (var folder in EveryFolder())
        {
            var (stands, step) = RepairPlan.Next(folder);
            seen.Add(step.Kind);
            var what = stands + " / " + Describe(folder) + " -> " + step.Kind + " " + step.Path;
            var sound = folder.Copies.Where(c => c.Sound).ToList();
            var source = folder.Copies.Concat(folder.Kept).FirstOrDefault(s => s.Path == step.Path);

            // A copy cut short goes first, and is the only file ever deleted.
            Assert.True((folder.Unfinished.Count > 0) == (step.Kind == StepKind.Drop), what);
            if (step.Kind == StepKind.Drop)
                continue;
            // Nothing is put where the player file cannot be opened.
            Assert.True((folder.Player is FileState.NoFile or FileState.Unopenable) == (step.Kind == StepKind.Leave), what);
            switch (step.Kind)
            {
                case StepKind.Done:
                    // Nothing is left that a fresh file would hide: no sound copy waits, and with no player file no kept
                    // file gives a row, holds pages or cannot be opened.
                    Assert.DoesNotContain(folder.Copies, c => c.State != FileState.Unopenable || folder.Player == FileState.Absent);
                    if (folder.Player == FileState.Absent)
                        Assert.DoesNotContain(folder.Kept, k => k.Rows.Value > 0 || k.HoldsPages || k.State == FileState.Unopenable);
                    Assert.DoesNotContain(folder.Unread, k => k.Rows.Value > 0);
                    Assert.False(RepairPlan.InstallWaits(folder), what);
                    break;
                case StepKind.KeepCopyAside:
                    Assert.Equal(FileState.Damaged, source!.State);
                    break;
                case StepKind.FoldCopy:
                    Assert.True(folder.Player == FileState.Sound && source!.Sound, what);
                    break;
                case StepKind.CheckLog:
                    Assert.True(folder.Player == FileState.Damaged && folder.PlayerHasLog && !folder.LogChecked, what);
                    break;
                case StepKind.SetPlayerAside:
                    // The damaged file goes aside only for a copy that holds its rows, or when it holds none.
                    Assert.True(folder.Player == FileState.Damaged && source!.Sound && (source.MadeFromPlayer || !folder.PlayerHoldsRows.Value), what);
                    Assert.True(folder.LogChecked || !folder.PlayerHasLog, what);
                    break;
                case StepKind.RepairPlayer:
                    Assert.Equal(FileState.Damaged, folder.Player);
                    Assert.Equal(sound.Select(c => c.Path), step.Adding!);
                    Assert.DoesNotContain(sound, c => c.MadeFromPlayer);
                    break;
                case StepKind.PutCopyInPlace:
                    // The richest sound copy, whatever the order of age.
                    Assert.Equal(FileState.Absent, folder.Player);
                    Assert.True(source!.Sound && source.Rows.Value == sound.Max(c => c.Rows.Value), what);
                    Assert.True(RepairPlan.InstallWaits(folder), what);
                    break;
                case StepKind.RepairFromKept:
                    Assert.True(folder.Player == FileState.Absent && sound.Count == 0, what);
                    var richest = folder.Kept.Where(k => k.State != FileState.Unopenable).Max(k => k.Rows.Value);
                    Assert.True(source!.Rows.Value == richest && (richest > 0 || source.HoldsPages), what);
                    Assert.Equal(folder.Kept.Where(k => k.State == FileState.Unopenable).Select(k => k.Path), step.Unread ?? []);
                    Assert.True(RepairPlan.InstallWaits(folder), what);
                    break;
                case StepKind.InstallUnread:
                    // Said, and named in the fresh file so that a later start reads it.
                    Assert.True(folder.Player == FileState.Absent && sound.Count == 0, what);
                    Assert.Equal(FileState.Unopenable, source!.State);
                    Assert.Equal(folder.Kept.Where(k => k.State == FileState.Unopenable).Select(k => k.Path), step.Unread!);
                    break;
                case StepKind.FoldKept:
                    Assert.True(folder.Player == FileState.Sound && folder.Unread.Contains(source!) && source!.Rows.Value > 0, what);
                    break;
            }
        }
        // Each row of the table is met.
        Assert.Equal(Enum.GetValues<StepKind>().ToHashSet(), seen);
    }

    private static string Describe(FolderState s) =>
        "player " + s.Player + (s.PlayerHoldsRows.Value ? " with rows" : "") + (s.PlayerHasLog ? " and a log" + (s.LogChecked ? " checked" : "") : "")
        + "; copies " + string.Join(", ", s.Copies.Select(c => c.State + "/" + c.Rows.Value + (c.MadeFromPlayer ? " of the player file" : "")))
        + "; kept " + string.Join(", ", s.Kept.Select(k => k.State + "/" + k.Rows.Value + (k.HoldsPages ? " with pages" : "")))
        + (s.Unread.Count > 0 ? "; unread " + s.Unread[0].Path : "");
}
