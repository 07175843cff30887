namespace Pelloro.Desktop.Tests;

/// <summary>A click whose press and release reach the window together is one whole click for the game.</summary>
public class QuickClickTests
{
    // Each poll: raylib's state of the button, the server's events since the last poll (d a press, u a release), the pointer on the window.
    public static TheoryData<string, string> Polls => new()
    {
        // raylib sees both sides of a slow click; the server's report of it, a poll late or early, adds nothing.
        { "H:d -:u -", "Press Release None" },
        { "H -:d -:u -", "Press Release None None" },
        { "-:d H -:u -", "None Press Release None" },
        // Press and release between two polls: raylib's state never changes, the server saw both.
        { "-:du -", "Click None" },
        { "-:d -:u -", "None Click None" },
        { "-:dudu - -", "Click Click None" },
        // Clicks elsewhere (the pointer off the game's window) are not the game's.
        { "-:du! -", "None None" },
        // A press raylib saw before the server's report came, at rest, owes nothing to the next quick click.
        { "H - - -:du -", "Press Release None Click None" },
        // A held key's repeats are the one press it is: letting go owes no tap.
        { "H:d H:d H:d -:u -", "Press None None Release None" },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void APressAndReleaseBetweenTwoPollsIsToldAsOneClick(string polls, string told)
    {
        var button = new ButtonState();
        var changes = polls.Split(' ').Select(poll =>
        {
            bool held = poll.StartsWith('H');
            string events = poll.Contains(':') ? poll[(poll.IndexOf(':') + 1)..] : "";
            bool onWindow = !events.EndsWith('!');
            return button.Poll(held, events.TrimEnd('!').Where(c => c is 'd' or 'u').Select(c => c == 'd'), onWindow).ToString();
        });
        Assert.Equal(told, string.Join(' ', changes));
    }

    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [InlineData(QuickClickMenu.SceneName)]
    // No window manager gives the game's window the focus on a click: the click is the game's all the same.
    [InlineData(QuickClickMenu.UnfocusedSceneName)]
    public void UnderAnXServerPlayOpensTheLevelOnAClickWhosePressAndReleaseComeTogether(string scene)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the click test needs a virtual X server");
        var (exitCode, output, errors) = DesktopRun.Start(["--frames", "600"], withDisplay: true, underXvfb: xvfbRun, scene: scene);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Pelloro test: ", StringComparison.Ordinal)).ToList();
        if (scene == QuickClickMenu.UnfocusedSceneName)
        {
            Assert.True(lines.FirstOrDefault() == QuickClickMenu.UnfocusedLine, string.Join('\n', lines));
            lines.RemoveAt(0);
        }
        Assert.True(lines.Count == 3, string.Join('\n', lines));
        Assert.StartsWith(QuickClickMenu.SeenPrefix + "down at frame ", lines[0]);
        int down = int.Parse(lines[0][(QuickClickMenu.SeenPrefix + "down at frame ").Length..]);
        Assert.Equal([$"{QuickClickMenu.SeenPrefix}up at frame {down + 1}", QuickClickMenu.OpenedLine], lines[1..]);
    }
}
