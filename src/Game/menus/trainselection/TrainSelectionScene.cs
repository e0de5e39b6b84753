/*
 * Builds the train selection scene as an iterator that TrainSelectionModule registers under Name,
 * yielding a progress figure after each finished step. The yard comes first, because it supplies
 * the train array the page holds and the fallback transform the camera gets. The page object is
 * then filled by TrainSelectionUi and only afterwards attached, and last the camera is set on the
 * current train.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Content.Audio;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Menus.TrainSelection;

/// <summary>"TrainSelection_Zorp": the yard, its camera and the page.</summary>
public static class TrainSelectionScene
{
    public const string Name = SceneNames.TrainSelection;

    /// <summary>Built in steps (the setting, then one train a step, then the page), so the loading page's figure moves through it.</summary>
    public static IEnumerable<float> BuildInParts()
    {
        RenderSettings.Reset();
        WorldLook look = WorldLook.Forest;
        look.Apply();
        // Set after look.Apply, so these fog distances hold whatever the look chose.
        RenderSettings.FogStartDistance = 60f;
        RenderSettings.FogEndDistance = 260f;

        var world = new GameObject("TrainYard");
        var sunObj = new GameObject("Sun", world.Transform);
        Light sun = sunObj.AddComponent<Light>();
        look.ApplySun(sun);
        sun.Transform.Rotation = Engine.Core.Mathx.LookRotation(Vector3.Normalize(new Vector3(0.3f, -0.9f, 0.3f)));
        RenderSettings.Sun = sun;

        Transform staticPos = TrainYard.BuildSetting(world);
        yield return 0.2f;
        int count = TrainYard.TrainCount;
        var trains = new SelectionTrainScript[count];
        for (int i = 0; i < count; i++)
        {
            trains[i] = TrainYard.BuildTrain(world, i, count);
            // Trains cover the span from 0.2 to 0.8: with eight of them the first yields 0.275 and
            // the last 0.8.
            yield return 0.2f + (0.6f * (i + 1) / count);
        }

        SoundBank bank = SoundBank.Shared;
        SoundController.Create(bank, bank.ForestAmbience);

        var cameraObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 400f;
        camera.ClearFlags = CameraClearFlags.Sky;

        var pageObj = new GameObject("TrainSelectionHandler");
        var page = new TrainSelectionHandler { _selectionTrainScrs = trains };
        ButtonAnims fade = MenuUi.FadeScreen("TrainSelectionFade");
        TrainSelectionCamera cam = cameraObj.AddComponent(new TrainSelectionCamera { _StaticPos = staticPos, rotationDamping = 3f, _FadeAnimation = fade });
        page._cameraScr = cam;
        TrainSelectionUi.Build(page);
        // Attached only once _cameraScr and the UI fields are filled, so the component never joins
        // its object half wired.
        pageObj.AddComponent(page);

        // the first frame already shows the chosen train
        SelectionTrainScript shown = trains[Math.Clamp(RaptorRails.Core.GlobalVariables.i_CurrentTrainSelected, 0, trains.Length - 1)];
        // The index was clamped, so an out-of-range selection shows the first or last train;
        // Math.Clamp throws on an empty array, so the yard must hold at least one.
        cam.ChangeTrainCamera(shown.TrainFrontViewCameraPos, shown.TrainEngineTarget);
        cam.Snap();
        yield return 1f;
    }
}
