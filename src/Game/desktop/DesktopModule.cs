using Engine.Core;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Host;

namespace RaptorRails.Desktop;

/// <summary>
/// Puts the desktop controls into every scene as it loads: an object "DesktopControls" with the
/// help card (F1) in every scene, and in a scene with the level HUD also keyboard driving and the
/// "F1 help" hint in the HUD's corner.
/// </summary>
internal sealed class DesktopModule : IGameModule
{
    public const string ObjectName = "DesktopControls";

    public void Register()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
        GamepadControls.Install();
    }

    private static void OnSceneLoaded(string scene)
    {
        FullScreenSetting.Install();
        Attach();
    }

    /// <summary>Adds the desktop controls to the loaded scene (once); returns their object.</summary>
    public static GameObject Attach()
    {
        GameObject? existing = GameObject.Find(ObjectName);
        if (existing != null && !existing.IsDestroyed)
        {
            return existing;
        }

        var go = new GameObject(ObjectName);
        HelpOverlay help = go.AddComponent<HelpOverlay>();
        GameObject? hudObj = GameObject.Find(KeyboardDriving.HudName) ?? GameObject.FindIncludingInactive(KeyboardDriving.HudName);
        Canvas? hud = hudObj?.GetComponent<Canvas>();
        if (hudObj != null && hud != null)
        {
            go.AddComponent(new KeyboardDriving { Root = hudObj.Transform });
            HelpHint.Create(hud, help);
        }

        go.AddComponent<MenuFocus>();

        return go;
    }
}
