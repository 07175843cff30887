namespace Pelloro.TestSupport;

/// <summary>
/// Points the game's release backend at a test's own backend for as long as it lives (the game's backend switch
/// off, so the release address is the one used), and puts both settings back as they were.
/// </summary>
public sealed class BackendRoute : IDisposable
{
    private readonly bool _serverWas = GameGlobals.server_backend;
    private readonly string _urlWas = GameGlobals.server_url_release;

    public BackendRoute(BackendDouble backend)
    {
        GameGlobals.server_backend = false;
        GameGlobals.server_url_release = backend.BaseUrl;
    }

    public void Dispose()
    {
        GameGlobals.server_backend = _serverWas;
        GameGlobals.server_url_release = _urlWas;
    }
}
