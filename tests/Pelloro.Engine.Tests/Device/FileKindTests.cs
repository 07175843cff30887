namespace Pelloro.Engine.Tests;

public sealed class FileKindTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloro-tests", "kind-" + Guid.NewGuid().ToString("N"));

    private string At => Path.Combine(_folder, "file");

    public FileKindTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Puts at the path what the case names; what must stay alive for the case (a socket's listener, a handle) is returned.
    private IDisposable? Place(string what)
    {
        switch (what)
        {
            case "a regular file":
                File.WriteAllText(At, "some bytes");
                return null;
            case "a regular file another program holds alone":
                File.WriteAllText(At, "some bytes");
                return new FileStream(At, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            case "an empty regular file":
                File.WriteAllBytes(At, []);
                return null;
            case "a link to a regular file":
                File.WriteAllText(At + ".target", "some bytes");
                File.CreateSymbolicLink(At, At + ".target");
                return null;
            case "a folder":
                Directory.CreateDirectory(At);
                return null;
            case "nothing":
                return null;
            case "a link that leads nowhere":
                File.CreateSymbolicLink(At, At + ".gone");
                return null;
            case "a named pipe":
            case "a link to a link to a named pipe":
                var pipe = what == "a named pipe" ? At : At + ".pipe";
                NoFile.Fifo(pipe);
                if (pipe != At)
                {
                    File.CreateSymbolicLink(At + ".link", pipe);
                    File.CreateSymbolicLink(At, At + ".link");
                }
                return null;
            case "a socket":
                return NoFile.Socket(At);
            default:
                File.CreateSymbolicLink(At, what);
                return null;
        }
    }

    [Theory]
    [InlineData("a regular file", null)]
    [InlineData("an empty regular file", null)]
    [InlineData("a regular file another program holds alone", null)]
    [InlineData("a link to a regular file", null)]
    [InlineData("a folder", null)]
    [InlineData("nothing", null)]
    [InlineData("a link that leads nowhere", null)]
    [InlineData("a named pipe", "a named pipe")]
    [InlineData("a link to a link to a named pipe", "a named pipe")]
    [InlineData("/dev/zero", "a device")]
    [InlineData("/dev/null", "a device")]
    [InlineData("a socket", "a socket")]
    public void APathIsToldByWhatStandsThereWithoutOpeningIt(string what, string? told)
    {
        using var holder = Place(what);

        Assert.Equal(told, FileKind.NotAFile(At));
        // No handle on a regular file is left behind: it can be taken alone at once.
        if (what.Contains("regular", StringComparison.Ordinal) && holder == null)
            using (new FileStream(At, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
            }
    }
}
