using System.Globalization;
using Engine.Core;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Level;

/// <summary>
/// The theme scene's level switch: of the level objects "Level1", "Level2" … only the one of
/// <see cref="GlobalVariables.iCurrentLevel"/> stays active. It also takes button names for the
/// live level controller, with the controller's table minus "Light" and "Halt" while driving
/// (so it never marks the tutorial done) and with the back action taken while driving even over an
/// instruction. Set <see cref="levels_all"/> before adding the component: the choice is made when it
/// is created, before any level component starts.
/// </summary>
public sealed class LevelEnabler : Behaviour, IButtonPage
{
    /// <summary>Every level object of the theme scene.</summary>
    public GameObject?[] levels_all = [];

    /// <summary>"Level" + the current level number.</summary>
    public string LevelName = string.Empty;

    protected override void Awake()
    {
        LevelName = NameFor(GlobalVariables.iCurrentLevel);
        bool found = false;
        for (int i = 0; i < levels_all.Length; i++)
        {
            levels_all[i]?.SetActive(false);
        }

        for (int i = 0; i < levels_all.Length; i++)
        {
            if (levels_all[i] is { } level && level.Name == LevelName)
            {
                level.SetActive(true);
                found = true;
            }
        }

        if (!found)
        {
            Log.Warn($"level: the theme scene has no \"{LevelName}\"; no level is active");
        }
    }

    protected override void OnEnable()
    {
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.GamePlay;
    }

    /// <summary>"Level" + <paramref name="level"/> in decimal.</summary>
    public static string NameFor(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A button of the level's UI, for the live level controller.</summary>
    public void OnButtonClick(string name) => GamePlayManager.Instance?.Dispatch(name, fromEnabler: true);
}
