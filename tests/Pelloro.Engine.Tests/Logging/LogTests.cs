namespace Pelloro.Engine.Tests;

public sealed class LogTests : IDisposable
{
    private readonly List<(string Text, string Stack, LogType Type)> _received = new();

    public LogTests()
    {
        Log.WriteToConsole = false;
        Log.Clear();
        Log.MessageReceived += OnMessage;
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;

    [Fact]
    public void SubscribersGetEachLineWithItsTypeAndMarkupKept()
    {
        Log.Info("<color=#00FF00>synced</color> 3 levels");
        Log.Warning("careful");
        Log.Error("MySQL error: no such table");
        Log.Exception(new InvalidOperationException("bad state"));

        Assert.Equal(
            [LogType.Log, LogType.Warning, LogType.Error, LogType.Exception],
            _received.Select(r => r.Type));
        Assert.Equal("<color=#00FF00>synced</color> 3 levels", _received[0].Text);
        Assert.Equal("InvalidOperationException: bad state", _received[3].Text);
        Assert.Equal(4, Log.Lines.Count);
    }

    [Fact]
    public void ConsoleTextDropsColourMarkup() =>
        Assert.Equal("synced 3 levels •••", Log.StripMarkup("<color=#00FF00>synced</color> 3 levels •••"));

    [Fact]
    public void ASubscriberThatLogsDoesNotLoop()
    {
        void Echo(string text, string stack, LogType type) => Log.Info("echo " + text);
        Log.MessageReceived += Echo;
        try
        {
            Log.Info("once");
        }
        finally
        {
            Log.MessageReceived -= Echo;
        }
        Assert.Equal(["once", "echo once"], Log.Lines.Select(l => l.Text));
    }

    private void OnMessage(string text, string stack, LogType type) => _received.Add((text, stack, type));
}
