using RaptorRails.Core;

namespace RaptorRails.Level.Format;

/// <summary>Which entry of the level file a trigger volume comes from.</summary>
public enum TriggerSource
{
    SpeedSign = 0,
    HornZone = 1,
    Crossing = 2,
    Switch = 3,
    Station = 4,
    Signal = 5,
    Traffic = 6,
    CameraZone = 7,
    Instruction = 8,
    Extra = 9,
}

/// <summary>
/// One trigger volume across the line, from <see cref="From"/> to <see cref="To"/> along its chain.
/// A track volume carries a record of kind <see cref="Kind"/>; an instruction volume
/// (<see cref="IsInstruction"/>) carries <see cref="Instruction"/> instead and no record.
/// </summary>
public readonly record struct TriggerVolume(
    TriggerSource Source,
    int Index,
    eTRIGGER_STATE Kind,
    bool IsInstruction,
    e_INSTRUCTION_TRIGGER Instruction,
    string Chain,
    float From,
    float To)
{
    public float At => (From + To) * 0.5f;

    public float Length => To - From;
}

/// <summary>
/// The trigger volumes a level file stands for, in one list: what the builder places across the line.
/// <list type="bullet">
/// <item>speed sign: <c>SpeedLimiter</c> at the sign</item>
/// <item>horn zone: <c>Horn</c> over the zone; a crossing with gates adds <c>HornGateClose</c>; road traffic adds <c>AICarStart</c></item>
/// <item>switch: <c>DirectionChangeEnable</c> at the window's start (with the indicator), <c>DirectionChangeDisable</c> at its end</item>
/// <item>station: <c>LeftTrainStationTrigger</c> or <c>RightTrainStationTrigger</c> before it, <c>StationStop</c> over the stop zone</item>
/// <item>signal: <c>TrainSignalAlert</c> at the alert, <c>TrainSignalAlertExit</c> at the post; its AI train adds <c>AITrainStart</c> (road vehicles <c>AICarStart</c>)</item>
/// <item>camera zone: <c>StaticCameraEntry</c> at its start, <c>StaticCameraExit</c> at its end</item>
/// <item>instruction: an instruction volume of its kind</item>
/// <item>triggers: plain volumes as written</item>
/// </list>
/// </summary>
public static class LevelTriggers
{
    /// <summary>Length along the line of a volume that marks a point.</summary>
    public const float PointLength = 2f;

    public static List<TriggerVolume> Build(LevelFile level)
    {
        var list = new List<TriggerVolume>();
        for (int i = 0; i < level.SpeedSigns.Count; i++)
        {
            SpeedSignDef s = level.SpeedSigns[i];
            list.Add(Point(TriggerSource.SpeedSign, i, eTRIGGER_STATE.SpeedLimiter, s.Chain, s.At));
        }

        for (int i = 0; i < level.HornZones.Count; i++)
        {
            HornZoneDef z = level.HornZones[i];
            list.Add(new TriggerVolume(TriggerSource.HornZone, i, eTRIGGER_STATE.Horn, false, e_INSTRUCTION_TRIGGER.NoTrigger, z.Range.Chain, z.Range.From, z.Range.To));
            if (z.Crossing is CrossingDef c)
            {
                if (c.Gates)
                {
                    list.Add(Point(TriggerSource.Crossing, i, eTRIGGER_STATE.HornGateClose, z.Range.Chain, c.GatesCloseAt ?? z.Range.From));
                }

                if (c.Traffic is TrafficDef t)
                {
                    list.Add(Point(TriggerSource.Crossing, i, eTRIGGER_STATE.AICarStart, t.StartAt.Chain, t.StartAt.At));
                }
            }
        }

        for (int i = 0; i < level.Switches.Count; i++)
        {
            SwitchDef s = level.Switches[i];
            list.Add(Point(TriggerSource.Switch, i, eTRIGGER_STATE.DirectionChangeEnable, s.Chain, s.Window.From));
            list.Add(Point(TriggerSource.Switch, i, eTRIGGER_STATE.DirectionChangeDisable, s.Chain, s.Window.To));
        }

        for (int i = 0; i < level.Stations.Count; i++)
        {
            StationDef s = level.Stations[i];
            eTRIGGER_STATE side = s.Side == Side.Left ? eTRIGGER_STATE.LeftTrainStationTrigger : eTRIGGER_STATE.RightTrainStationTrigger;
            list.Add(Point(TriggerSource.Station, i, side, s.Chain, LevelValidator.SideTriggerAt(level, i)));
            list.Add(new TriggerVolume(TriggerSource.Station, i, eTRIGGER_STATE.StationStop, false, e_INSTRUCTION_TRIGGER.NoTrigger, s.Chain, s.StopStart, s.StopEnd));
        }

        for (int i = 0; i < level.Signals.Count; i++)
        {
            SignalDef s = level.Signals[i];
            list.Add(Point(TriggerSource.Signal, i, eTRIGGER_STATE.TrainSignalAlert, s.Chain, s.AlertAt));
            list.Add(Point(TriggerSource.Signal, i, eTRIGGER_STATE.TrainSignalAlertExit, s.Chain, s.At));
            if (s.Traffic is TrafficDef t)
            {
                eTRIGGER_STATE kind = t.Train != null ? eTRIGGER_STATE.AITrainStart : eTRIGGER_STATE.AICarStart;
                list.Add(Point(TriggerSource.Traffic, i, kind, t.StartAt.Chain, t.StartAt.At));
            }
        }

        for (int i = 0; i < level.CameraZones.Count; i++)
        {
            CameraZoneDef z = level.CameraZones[i];
            list.Add(Point(TriggerSource.CameraZone, i, eTRIGGER_STATE.StaticCameraEntry, z.Range.Chain, z.Range.From));
            list.Add(Point(TriggerSource.CameraZone, i, eTRIGGER_STATE.StaticCameraExit, z.Range.Chain, z.Range.To));
        }

        for (int i = 0; i < level.Instructions.Count; i++)
        {
            InstructionDef ins = level.Instructions[i];
            float h = PointLength * 0.5f;
            list.Add(new TriggerVolume(TriggerSource.Instruction, i, eTRIGGER_STATE.None, true, ins.Kind, ins.Chain, ins.At - h, ins.At + h));
        }

        for (int i = 0; i < level.Triggers.Count; i++)
        {
            ExtraTriggerDef t = level.Triggers[i];
            list.Add(Point(TriggerSource.Extra, i, t.Kind, t.Chain, t.At));
        }

        return list;
    }

    private static TriggerVolume Point(TriggerSource source, int index, eTRIGGER_STATE kind, string chain, float at)
    {
        float h = PointLength * 0.5f;
        return new TriggerVolume(source, index, kind, false, e_INSTRUCTION_TRIGGER.NoTrigger, chain, at - h, at + h);
    }
}
