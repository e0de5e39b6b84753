/*
 * Assembles the level selection scene in code: light and sky, sound, both themes' maps, the camera
 * and the page component. Build makes the objects first, stores references to them in the page,
 * lets LevelSelectionUi.Build fill in the canvas fields, and only then attaches the page to a
 * GameObject. FillLevelNumbers copies the numbers from each level's file onto its map button. The
 * two button sets are joined forest first, and that order alone ties a button to its level.
 */
using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using Engine.Store;
using RaptorRails.Content.Art.World;
using RaptorRails.Content.Audio;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>"LevelSelection": the two backgrounds and level maps, the map camera and the page.</summary>
public static class LevelSelectionScene
{
    public const string Name = SceneNames.LevelSelection;

    public static void Build()
    {
        RenderSettings.Reset();
        WorldLook.Forest.Apply();
        // Fog is switched off after Apply, so a fog setting made by the forest look does not
        // survive here.
        RenderSettings.Fog = false;
        var sunObj = new GameObject("Sun");
        Light sun = sunObj.AddComponent<Light>();
        WorldLook.Forest.ApplySun(sun);
        sun.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f)));
        RenderSettings.Sun = sun;

        SoundBank bank = SoundBank.Shared;
        SoundController.Create(bank, bank.ForestAmbience);

        const int n = LevelSelectionHandler.LevelsPerTheme;
        GameObject bgForest = LevelMapArt.BuildBackground(1);
        GameObject bgLava = LevelMapArt.BuildBackground(2);
        bgLava.SetActive(false);
        (GameObject forestMap, GameObject[] forestButtons) = LevelMapArt.Build(1, n);
        (GameObject lavaMap, GameObject[] lavaButtons) = LevelMapArt.Build(2, n);
        // Forest comes first because FillLevelNumbers pairs buttons[i] with entries[i]; swapping
        // the two would put one theme's numbers on the other's buttons.
        GameObject[] buttons = [.. forestButtons, .. lavaButtons];
        FillLevelNumbers(buttons, n);

        var start = new Vector3(-1.5f, 1f, 0f);
        var dragObj = new GameObject("MapDrag");
        dragObj.Transform.Position = start;
        var cameraObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObj.Transform.Position = start;
        cameraObj.Transform.Rotation = LevelMapArt.CameraRotation;
        Camera camera = cameraObj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 4f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.Sky;

        var page = new LevelSelectionHandler
        {
            _BGForest = bgForest,
            _BGLava = bgLava,
            ForestThemeLevelselection = forestMap,
            LavaThemeLevelselection = lavaMap,
            _LevelsButton = buttons,
            _UnlockLevels = new GameObject?[9],
            _AnimationObj = LevelMapArt.BuildMarker(),
            themePicture = MenuPictures.SceneryPicture,
        };
        // Only the selected train is rendered; the other slots stay null, and an index out of
        // range renders none.
        page._TrainTextures = new Engine.UI.Sprite?[GlobalVariables.iTotalTrainsAvalaiable];
        int train = GlobalVariables.i_CurrentTrainSelected;
        if (train >= 0 && train < page._TrainTextures.Length)
        {
            page._TrainTextures[train] = MenuPictures.TrainPicture(train);
        }

        ButtonAnims fade = MenuUi.FadeScreen("LevelSelectionFade");
        page._cameraScr = cameraObj.AddComponent(new LevelSelectionCamera { dragObj = dragObj.Transform, _FadeAnimation = fade, RightLimit = 26f, LeftLimit = -1.5f });
        LevelSelectionUi.Build(page);
        // Attached last, so the fields set above are in place before the component can run.
        new GameObject("LevelSelectionHandler").AddComponent(page);
    }

    /// <summary>Each button's stops, time and XP from its level's own file; a missing or refused file leaves it locked, with the reason logged.</summary>
    private static void FillLevelNumbers(GameObject[] buttons, int perTheme)
    {
        LevelFileEntry[] entries = LevelFiles.Scan(perTheme);
        var missing = new List<string>();
        for (int i = 0; i < buttons.Length && i < entries.Length; i++)
        {
            LevelFileEntry e = entries[i];
            // With no saved value the default of 1 leaves the first level of a theme open. Only
            // open levels go through Verify, whose result replaces the scanned entry: with 3
            // saved, levels 1 to 3 are verified and level 4 keeps its scan result.
            int unlocked = Prefs.GetInt(GameConstants.UnlockedDinoLevelsKey(e.Theme), 1);
            if (e.Level <= unlocked)
            {
                e = LevelFiles.Verify(e);
            }

            LevelDetailsInLevelSelection d = buttons[i].GetComponent<LevelDetailsInLevelSelection>()!;
            // Without a summary the button keeps the numbers it already had.
            if (e.Summary is { } s)
            {
                d.mi_StopsCount = s.Stops;
                d.mi_TimerCountinSec = s.TotalSeconds;
                d.mi_XPTotal = s.MaxXp;
            }

            d.refusal = e.Refusal;
            if (e.Refusal != null)
            {
                // A refused open level is reported on its own; locked ones are gathered into a
                // single log line after the loop.
                if (e.Level <= unlocked)
                {
                    LevelFiles.Report(e);
                }
                else
                {
                    missing.Add($"{(e.Theme == 2 ? "lava" : "forest")} {e.Level}");
                }
            }
        }

        if (missing.Count > 0)
        {
            Log.Info("level selection: no playable file (shown locked) for " + string.Join(", ", missing));
        }
    }
}
