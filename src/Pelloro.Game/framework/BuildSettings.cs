/*
 * Gives other code the build's version strings through a static instance, claimed by the first
 * copy created and released when that copy is destroyed.
 */
namespace Pelloro;

/// <summary>Build facts set in the scene data; one copy survives scene loads.</summary>
public sealed class BuildSettings : Behaviour
{
    public const string ProductName = "Pelloro";

    public static BuildSettings? instance;

    public string version = "";
    public string identifier = "";
    public string buildNumber = "";
    public string versionWithBuildNumber = "";

    public static bool isDevelopmentBuild => AppInfo.IsDevelopmentBuild;

    protected override void OnCreate()
    {
        if (instance is not null && instance != this)
        {
            SceneObject.SetActive(false);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate switched off in OnCreate must not clear the surviving copy's reference when
        // it is destroyed.
        if (instance == this)
            instance = null;
    }
}
