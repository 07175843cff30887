namespace Pelloro.TestSupport;

/// <summary>
/// A host-driven test with a backend double, the game's checksum key set to the double's. Each test gets
/// a fresh double.
/// </summary>
public abstract class BackendFixture : HostFixture
{
    public const string TestSecret = "0123456789abcdef0123456789abcdef";

    protected BackendDouble Backend { get; private set; } = null!;

    protected override int HeldReplies => Backend?.HeldCount ?? 0;

    protected override HostOptions Options()
    {
        HostOptions options = base.Options();
        options.IsDevelopmentBuild = true;
        return options;
    }

    public override async Task InitializeAsync()
    {
        Settings.Override(VXPostServer.SecretSetting, TestSecret);
        Backend = await BackendDouble.StartAsync(TestSecret);
    }

    protected override async Task OnDisposedAsync() => await Backend.DisposeAsync();
}
