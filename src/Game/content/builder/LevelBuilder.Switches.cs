using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Train.Switching;
using Color = Engine.Render.Color;

namespace RaptorRails.Content.Builder;

// Switches: a handler per switch over its two branch pieces, in the order the train meets them.
public sealed partial class LevelBuilder
{
    private static Material? idleArrow;
    private static Material? litArrow;

    /// <summary>The three arrows on a board beside the window's start: straight on, left, right.</summary>
    private void BuildIndicator(int index, SwitchDef s)
    {
        BuiltVolume enable = VolumeOf(TriggerSource.Switch, index, eTRIGGER_STATE.DirectionChangeEnable);
        float side = s.IndicatorSide == Side.Left ? -1f : 1f;
        GameObject board = OnLine("SwitchIndicator" + (index + 1), s.Chain, s.Window.From, side * LinesideOffset, parent: enable.Object.Transform);
        PlainArt.Shape(board.Transform, "Post", PlainArt.PostMesh(2.2f));
        PlainArt.Shape(board.Transform, "Board", MeshKit.Box(new Vector3(1.3f, 1.6f, 0.08f), PlainArt.Post), new Vector3(0f, 3f, 0.05f));
        idleArrow ??= new Material("ArrowIdle") { Color = new Color(0.75f, 0.12f, 0.1f) };
        litArrow ??= new Material("ArrowLit") { Color = new Color(0.1f, 0.9f, 0.2f), EmissionColor = new Color(0.05f, 0.4f, 0.1f) };
        var arrows = new Transform?[3];
        float[] turns = { 0f, 45f, -45f };
        for (int k = 0; k < 3; k++)
        {
            GameObject holder = Obj("Arrow" + k, board.Transform);
            holder.Transform.LocalPosition = new Vector3(0f, 3.5f - (k * 0.5f), -0.02f);
            holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turns[k] * (MathF.PI / 180f));
            GameObject shape = PlainArt.Shape(holder.Transform, "Shape", ArrowMesh());
            shape.GetComponent<MeshRenderer>()!.SharedMaterial = idleArrow;
            arrows[k] = holder.Transform;
        }

        enable.Object.AddComponent(new TrackChangerIndicator
        {
            _PathIndicator = arrows,
            _RedMaterial = [idleArrow, idleArrow, idleArrow],
            _GreenMaterial = [litArrow, litArrow, litArrow],
        });
    }

    private static Mesh? arrowMesh;

    /// <summary>An arrow pointing up (+Y), flat, facing -Z.</summary>
    private static Mesh ArrowMesh() => arrowMesh ??= MeshKit.Merge(new[]
    {
        (MeshKit.Box(new Vector3(0.12f, 0.3f, 0.04f), Color32.White), Matrix4x4.CreateTranslation(0f, -0.05f, 0f)),
        (MeshKit.Box(new Vector3(0.3f, 0.1f, 0.04f), Color32.White), Matrix4x4.CreateTranslation(0f, 0.12f, 0f)),
    }, "Arrow");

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
            BuildIndicator(i, s);
        }
    }
}
