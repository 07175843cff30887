using System.Diagnostics;

namespace Pelloro.Desktop.Tests;

/// <summary>The program on a data folder whose disk is full from the start: a small tmpfs, filled after a first run that solved a level.</summary>
public class FullDiskRunTests
{
    // Runs in a mount namespace of its own (unshare, no root needed), so the small disk is the run's alone: a run that
    // solves the first level, the disk filled to its last byte, a run on the full disk, and one once space is back.
    private const string Script = """
        set -u
        disk="$0"; out="$1"; program="$2"
        mount -t tmpfs -o size=8m tmpfs "$disk" || exit 90
        data="$disk/data"
        run() {
            name="$1"; shift
            env -u PELLORO_BACKEND_SECRET -u PELLORO_BACKEND_URL dotnet "$program" "$@" --verbose --data "$data" > "$out/$name.out" 2> "$out/$name.err"
            echo $? > "$out/$name.code"
        }
        run solve --headless --frames 420 --drag 276,335,276,425,70 --level 1009
        dd if=/dev/zero of="$disk/filler" bs=4096 2> /dev/null
        run full --headless --frames 120 --level 1009
        rm "$disk/filler"
        run after --headless --frames 20
        cp "$data/PlayerDB.db" "$out/PlayerDB.db"
        """;

    private sealed record Run(int ExitCode, string Output, string Errors);

    private static Run Read(string folder, string name) =>
        new(int.Parse(File.ReadAllText(Path.Combine(folder, name + ".code")).Trim(), System.Globalization.CultureInfo.InvariantCulture),
            File.ReadAllText(Path.Combine(folder, name + ".out")), File.ReadAllText(Path.Combine(folder, name + ".err")));

    private static int Count(string text, string part) => text.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));

    [NeedsFact(MachineNeed.UserNamespace)]
    public void OnADiskFullFromTheStartTheGamePlaysWhatIsInstalledSaysSoOnceAndQuitsCleanly()
    {
        string disk = ProgramTests.TempFolder(), results = ProgramTests.TempFolder();
        var info = new ProcessStartInfo("unshare");
        foreach (var argument in new[] { "-rm", "sh", "-c", Script, disk, results, DesktopRun.Program })
            info.ArgumentList.Add(argument);
        // Each run ends after its frames, however long the machine takes over them.
        var shell = ChildRun.Run(info);
        Assert.True(shell.ExitCode == 0, "the small disk could not be made: " + shell.Errors);

        var solve = Read(results, "solve");
        Assert.True(solve.ExitCode == 0, solve.Errors);
        Assert.Contains("level completed, STARS: 3", solve.Output);

        var full = Read(results, "full");
        string said = full.Output + full.Errors;
        Assert.True(full.ExitCode == 0, full.Errors);
        Assert.DoesNotContain("Unhandled exception", said);
        Assert.Contains("Pelloro: 120 frames, ", full.Output);
        // The disk refuses every write alike: each failure is said once, not once a write.
        Assert.True(Count(said, "Preferences could not be written") <= 1, said);
        Assert.DoesNotContain("is not in the content", said);
        Assert.Equal(1, Count(full.Output, "Popup: " + StorageFullTitle));
        Assert.Equal(0, Count(full.Output, "Popup: Not saved yet"));

        var after = Read(results, "after");
        Assert.True(after.ExitCode == 0, after.Errors);
        Assert.Equal((1L, 3L), DataFolderTests.SolvedAndStars(Path.Combine(results, "PlayerDB.db"), GameGlobals.first_level_id));

        // The installed content is still there to play on the full disk, and the level asked for opens.
        Assert.DoesNotContain("cannot be opened: the game's content cannot be read", said);
        Assert.Contains("Build level completed", full.Output);
    }

    private const string StorageFullTitle = "Storage full";
}
