using Engine.Physics;
using Engine.Scene;
using RaptorRails.Content.Hud;
using RaptorRails.Level;

namespace RaptorRails.Content.Builder;

// The HUD with its popups, and the level controller with everything the level authors for it.
public sealed partial class LevelBuilder
{
    private HudParts? hud;

    private void BuildHud()
    {
        hud = HudBuilder.Build(root.Transform);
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
        };
        built.Controller = go.AddComponent(gm);
    }
}
