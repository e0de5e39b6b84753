using Engine.Physics;
using Engine.Scene;
using RaptorRails.Content.Hud;
using RaptorRails.Level;
using RaptorRails.Train.Switching;

namespace RaptorRails.Content.Builder;

// The HUD with its popups, and the level controller with everything the level authors for it.
public sealed partial class LevelBuilder
{
    private HudParts? hud;

    private void BuildHud()
    {
        hud = HudBuilder.Build(root.Transform);

        // the press handlers of the held controls: the horn sounds while held, the swipe slider springs back
        AddIfMissing<HornCheckScript>(hud.Hud.Transform.FindDeep(HudNames.Horn)?.GameObject);
        AddIfMissing<TrainDirectionChangeController>(hud.Direction.GameObject);
    }

    private static void AddIfMissing<T>(GameObject? go)
        where T : Component, new()
    {
        if (go != null && go.GetComponent<T>() == null)
        {
            go.AddComponent<T>();
        }
    }

    private void BuildController()
    {
        GameObject go = Obj("GamePlayManager");
        var stops = new Collider?[built.StationStops.Count];
        for (int i = 0; i < stops.Length; i++)
        {
            stops[i] = built.StationStops[i];
        }

        var gm = new GamePlayManager
        {
            _StationTrigger = stops,
            _StationRoadBlocker = built.RoadBlockers.ToArray(),
            _StationCharacters = built.Passengers.ToArray(),
            _DiffTrains = TrainTemplates(),
            _SoundImgs = hud?.SoundImages ?? [],
            _scrTrackChangeHandlerInOrder = built.Switches.ToArray(),
        };
        built.Controller = go.AddComponent(gm);
    }
}
