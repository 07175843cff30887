using System.Diagnostics;
using SkiaSharp;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The storage popup in the real window names the data folder in full: on a full disk mounted at a long path with no
/// spaces in it, the path is broken over lines inside the popup's panel and the body stays clear of its button.
/// </summary>
public class StoragePopupTests
{
    // A mount namespace of its own (unshare, no root needed): the small disk is mounted where the long path ends and
    // filled to its last byte before the program starts on it.
    private const string Script = """
        set -u
        data="$0"; shot="$1"; program="$2"
        mount -t tmpfs -o size=256k tmpfs "$data" || exit 90
        dd if=/dev/zero of="$data/filler" bs=4096 2> /dev/null
        env -u PELLORO_BACKEND_SECRET -u PELLORO_BACKEND_URL xvfb-run -a -s "-screen 0 1024x1024x24" \
            dotnet "$program" --frames 120 --screenshot "$shot" --data "$data" --verbose
        """;

    private const string LongFolder = "a-player-with-a-rather-long-name/.local/share/games-and-more-games/pelloro-data-folder-for-the-test";

    // The popup's panel in the 540 × 960 window: 470 wide in the middle, its body between the title and the button.
    private const int PanelLeft = 35, PanelRight = 505, BodyTop = 290, BodyBottom = 640;
    private const int ButtonTop = 652;

    [NeedsFact(MachineNeed.UserNamespace, MachineNeed.VirtualDisplay)]
    public void ALongDataFolderPathIsBrokenOverLinesInsideThePopup()
    {
        Assert.NotNull(DesktopRun.FindXvfbRun());
        string root = ProgramTests.TempFolder();
        string data = Path.Combine(root, LongFolder);
        Directory.CreateDirectory(data);
        string shot = Path.Combine(root, "popup.png");
        var info = new ProcessStartInfo("unshare");
        foreach (var argument in new[] { "-rm", "sh", "-c", Script, data, shot, DesktopRun.Program })
            info.ArgumentList.Add(argument);
        // The run ends after its 120 frames, however long the machine takes over them.
        var run = ChildRun.Run(info);
        string output = run.Output;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{output}\n{run.Errors}");
        Assert.Contains("Popup: Storage full", output);
        // The folder is named in full in the popup's body.
        Assert.Contains(data, output);

        using var picture = SKBitmap.Decode(shot);
        int inkRows = 0;
        for (int y = BodyTop; y < BodyBottom; y++)
        {
            if (Enumerable.Range(PanelLeft + 30, PanelRight - PanelLeft - 60).Any(x => IsInk(picture.GetPixel(x, y))))
                inkRows++;
            // A line wider than the panel would cross its edges: the panel's rim stays paper on every row.
            foreach (int x in Enumerable.Range(PanelLeft + 4, 14).Concat(Enumerable.Range(PanelRight - 18, 14)))
                Assert.False(IsInk(picture.GetPixel(x, y)), $"text runs over the popup's edge at ({x}, {y})");
        }
        // The path alone takes several lines: the body is much taller than the three lines it is without it.
        Assert.True(inkRows > 150, "the body fills " + inkRows + " rows");
        for (int y = ButtonTop - 8; y < ButtonTop; y++)
            Assert.DoesNotContain(Enumerable.Range(PanelLeft + 30, PanelRight - PanelLeft - 60), x => IsInk(picture.GetPixel(x, y)));
    }

    private static bool IsInk(SKColor c) => c.Red < 120 && c.Green < 120 && c.Blue < 140;
}
