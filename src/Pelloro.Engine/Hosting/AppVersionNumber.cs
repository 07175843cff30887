namespace Pelloro.Engine.Hosting;

/// <summary>
/// The version this build of the app calls itself. The content build compiles this file too and packages it as the
/// store's version, so a fresh install never reads its own packaged content as news of a newer app.
/// </summary>
public static class AppVersionNumber
{
    public const string Current = "1.0.0";

    /// <summary>The content key that names the newest version in the store.</summary>
    public const string StoreVersionKey = "app_store_version";
}
