using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Train.Switching;

namespace RaptorRails.Content.Builder;

// Switches: a handler per switch over its two branch pieces, in the order the train meets them.
public sealed partial class LevelBuilder
{
    private void BuildSwitches()
    {
        GameObject switches = Obj("Switches");
        for (int i = 0; i < data.Switches.Count && i < built.SwitchPieces.Count; i++)
        {
            SwitchDef s = data.Switches[i];
            (GameObject current, GameObject thrown) = built.SwitchPieces[i];
            TrackPose pose = net[s.Chain].EndPose;
            GameObject go = Obj(s.Name.Length > 0 ? s.Name : "Switch" + (i + 1), switches.Transform);
            go.Transform.SetPositionAndRotation(pose.Position, pose.LevelRotation);
            built.Switches.Add(go.AddComponent(new TrackChangeHandler { _CurrentTrack = current.Transform, _NewTrack = thrown.Transform }));
        }
    }
}
