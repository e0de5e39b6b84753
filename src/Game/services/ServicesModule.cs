using Engine.Loop;
using Engine.Scene;
using RaptorRails.Host;

namespace RaptorRails.Services;

/// <summary>
/// Reads the services' settings (the shipped file, then the data folder's) and builds the start-up
/// scene's service objects: "AdsManager" with the bridge, and "admanager" with the consent step.
/// </summary>
internal sealed class ServicesModule : IGameModule
{
    public int Order => -50;

    public void Register()
    {
        ServiceSettings.Current = ServiceSettingsFile.Load(Application.DataPath);
        LinkOpener.Allow(ServiceSettings.Current);
        GameHooks.BuildStartUp = BuildStartUp;
        SceneManager.Register(ServicesPage.SceneName, ServicesPage.Build);

        // a run that starts in another scene (--scene, --level) gets its services with its first scene
        SceneManager.SceneLoaded -= EnsureServices;
        SceneManager.SceneLoaded += EnsureServices;
    }

    private static void EnsureServices(string scene)
    {
        if (AdsManager.Instance == null)
        {
            AdsManager.Ensure();
        }
    }

    /// <summary>The start-up scene: the host moves on to its next scene as soon as it starts.</summary>
    public static void BuildStartUp()
    {
        var hostObject = new GameObject("AdsManager");
        hostObject.AddComponent(new AdsManager { LoadsNextScene = true });
        hostObject.AddComponent<TalvaneLibHandler>();
        var layerObject = new GameObject("admanager");
        layerObject.AddComponent<admanager>();
        layerObject.AddComponent<UmpManagerz>();
    }
}
