using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Track;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Content.Builder;

// The trigger volumes across the line: one box each, spanning the stretch it covers.
public sealed partial class LevelBuilder
{
    /// <summary>Width of a volume across the line on a straight (a curve widens it to hold the arc).</summary>
    public const float VolumeWidth = 8f;

    /// <summary>Height of a volume above the rails (it reaches a metre below them).</summary>
    public const float VolumeHeight = 8f;

    private GameObject volumesRoot = null!;

    private void BuildVolumes()
    {
        volumesRoot = Obj("Volumes");
        List<TriggerVolume> list = LevelTriggers.Build(data);
        foreach (TriggerVolume v in list)
        {
            string name = v.IsInstruction ? "Ins_" + v.Instruction : v.Kind + "_" + v.Source + v.Index;
            GameObject go = Obj(name, volumesRoot.Transform);
            Collider c = SpanBox(go, v.Chain, v.From, v.To);
            if (v.IsInstruction)
            {
                go.AddComponent(new InstructionTriggerScript { mTriggerState = v.Instruction });
            }
            else
            {
                go.AddComponent(Record(v));
                if (v.Kind == eTRIGGER_STATE.StaticCameraEntry && v.Source == TriggerSource.CameraZone)
                {
                    CameraZoneDef z = data.CameraZones[v.Index];
                    Transform? anchor = z.View == CameraZoneView.Trackside && anchorObjects.TryGetValue(z.Anchor, out GameObject? a) ? a.Transform : null;
                    go.AddComponent(new TrainStaticCamera { _staticCameraTransform = anchor });
                }
            }

            built.Volumes.Add(new BuiltVolume(v, go, c));
        }
    }

    /// <summary>The record of a track volume, with the values of its kind from the entry it came from.</summary>
    private TriggerPropertiesForTrain Record(TriggerVolume v)
    {
        var r = new TriggerPropertiesForTrain { mTriggerState = v.Kind };
        switch (v.Kind)
        {
            case eTRIGGER_STATE.SpeedLimiter:
                r.SpeedLimit = data.SpeedSigns[v.Index].Limit;
                break;
            case eTRIGGER_STATE.DirectionChangeEnable:
                SwitchDef s = data.Switches[v.Index];
                r.mDirection = s.Direction;
                r.mb_IsFakeDirectionAvalaiable = s.HasFakeDirection;
                r.mFakeDirection = s.FakeDirection;
                break;
        }

        return r;
    }

    /// <summary>
    /// Places <paramref name="go"/> on the chord of the stretch and gives it a trigger box that holds the whole
    /// stretch of the line (a curve's arc bulges off the chord, so the box widens by that much on each side).
    /// </summary>
    private Collider SpanBox(GameObject go, string chain, float from, float to)
    {
        TrackChain c = net[chain];
        from = Math.Clamp(from, 0f, c.Length);
        to = Math.Clamp(to, from, c.Length);
        Vector3 a = c.PositionAt(from);
        Vector3 b = c.PositionAt(to);
        Vector3 chord = b - a;
        float length = chord.Length();
        Vector3 forward = length > 0.01f ? chord / length : c.TangentAt(from);

        // how far the arc strays from the chord, sampled every few metres
        float bulge = 0f;
        Vector3 flatRight = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        float rise = 0f;
        for (float s = from; s <= to; s += 4f)
        {
            Vector3 d = c.PositionAt(s) - a;
            bulge = MathF.Max(bulge, MathF.Abs(Vector3.Dot(d, flatRight)));
            float along = Vector3.Dot(d, forward);
            Vector3 onChord = a + (forward * along);
            rise = MathF.Max(rise, MathF.Abs(c.PositionAt(s).Y - onChord.Y));
        }

        Vector3 mid = (a + b) * 0.5f;
        var level = new Vector3(forward.X, 0f, forward.Z);
        go.Transform.SetPositionAndRotation(mid, Mathx.LookRotation(level.LengthSquared() > 1e-6f ? level : -Vector3.UnitZ));

        // in the box's own frame: the chord climbs with the grade, so the box is made tall enough for both ends
        float climb = MathF.Abs(b.Y - a.Y);
        var size = new Vector3(VolumeWidth + (2f * bulge), VolumeHeight + climb + (2f * rise), MathF.Max(length, LevelTriggers.PointLength));
        return Box(go, size, new Vector3(0f, (VolumeHeight * 0.5f) - 1f, 0f), trigger: true);
    }

    private BuiltVolume VolumeOf(TriggerSource source, int index, eTRIGGER_STATE kind)
    {
        foreach (BuiltVolume v in built.Volumes)
        {
            if (v.Volume.Source == source && v.Volume.Index == index && v.Volume.Kind == kind && !v.Volume.IsInstruction)
            {
                return v;
            }
        }

        throw new InvalidOperationException($"{data.FileName}: no {kind} volume for {source} {index}");
    }
}
