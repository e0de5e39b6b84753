/*
 * Puts a handler at the end of each switch's chain, wired to the default and thrown track objects,
 * and adds an arrow board for it. BuildTrack must already have filled the switch pieces and
 * BuildVolumes the trigger volumes, since both are read here. Each finished handler is added to
 * the built level's switch list.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Track;
using RaptorRails.Train.Switching;
using Color = Engine.Render.Color;

namespace RaptorRails.Content.Builder;

// Switches: a handler per switch over its two branch pieces, in the order the train meets them.
public sealed partial class LevelBuilder
{
    /// <summary>The three arrows on a board beside the window's start: straight on, left, right.</summary>
    private void BuildIndicator(int index, SwitchDef s)
    {
        // Throws when this switch has no such volume, so BuildVolumes has to run first.
        BuiltVolume enable = VolumeOf(TriggerSource.Switch, index, eTRIGGER_STATE.DirectionChangeEnable);
        // Negative offsets lie left of the line: Side.Left gives -LinesideOffset, any other value
        // +LinesideOffset.
        float side = s.IndicatorSide == Side.Left ? -1f : 1f;
        GameObject board = OnLine("SwitchIndicator" + (index + 1), s.Chain, s.Window.From, side * LinesideOffset, parent: enable.Object.Transform);
        SwitchIndicatorParts art = SwitchIndicatorArt.Build(board.Transform);
        var arrows = new Transform?[art.Arrows.Length];
        Array.Copy(art.Arrows, arrows, arrows.Length);
        enable.Object.AddComponent(new TrackChangerIndicator
        {
            _PathIndicator = arrows,
            _RedMaterial = art.RedMaterials,
            _GreenMaterial = art.GreenMaterials,
            _color1 = art.Color1,
            _color2 = art.Color2,
        });
    }

    private void BuildSwitches()
    {
        GameObject switches = Obj("Switches");
        // Pairs by index, so entry i of both lists must be the same switch; the shorter list ends
        // the loop.
        for (int i = 0; i < data.Switches.Count && i < built.SwitchPieces.Count; i++)
        {
            SwitchDef s = data.Switches[i];
            (GameObject current, GameObject thrown) = built.SwitchPieces[i];
            TrackPose pose = net[s.Chain].EndPose;
            GameObject go = Obj(s.Name.Length > 0 ? s.Name : "Switch" + (i + 1), switches.Transform);
            go.Transform.SetPositionAndRotation(pose.Position, pose.LevelRotation);
            built.Switches.Add(go.AddComponent(new TrackChangeHandler { _CurrentTrack = current.Transform, _NewTrack = thrown.Transform }));
            BuildIndicator(i, s);
        }
    }
}
