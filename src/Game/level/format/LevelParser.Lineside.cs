/*
 * Turns the JSON entries that stand beside the track into definition objects, which Parse collects
 * into the lists of the level. Each reader first names the fields it allows, then reads the values
 * with their ranges and fallbacks. A mistake is reported through the JsonFields and reading goes
 * on, so a definition comes back even from a faulty entry and one pass can gather several errors.
 * ReadHornZone and ReadSignal both hand nested traffic to ReadTraffic, with their own chain as the
 * default for the places inside it.
 */
using System.Text.Json;
using RaptorRails.Core;

namespace RaptorRails.Level.Format;

/// <summary>
/// Reading the lineside of a level file: switches, stations, road blockers, speed signs, horn zones with
/// their crossings and traffic, signals, instruction volumes and camera zones.
/// </summary>
internal static partial class LevelParser
{
    // ---- switches and stations ----

    private static SwitchDef ReadSwitch(JsonFields s)
    {
        s.AllowOnly("name", "chain", "default", "thrown", "direction", "fakeDirection", "window", "indicatorSide");
        // A switch must name its chain itself. There is no fallback to the default chain, so this
        // reader takes no main parameter, unlike ReadStation or ReadSignal.
        string chain = s.Str("chain");
        var direction = (eDIRECTION_TO_CHANGE)s.Choice("direction", Directions, 0, true);
        // "none" is in the Directions table because fakeDirection may use it, so Choice accepts
        // the word here too and it has to be turned down separately. Has keeps an absent
        // direction, whose fallback is also None, out of this check.
        if (s.Has("direction") && direction == eDIRECTION_TO_CHANGE.None)
        {
            s.Error("direction", "must be \"left\" or \"right\": the side the thrown branch leaves to");
        }

        var fake = (eDIRECTION_TO_CHANGE)s.Choice("fakeDirection", Directions, 0, false);
        TrackRange window = default;
        JsonFields? w = s.Obj("window", true);
        if (w.HasValue)
        {
            // "chain" is not allowed inside the window, so from and to are distances on the
            // switch's own chain.
            w.Value.AllowOnly("from", "to");
            window = ReadRangeInline(w.Value, chain);
        }

        return new SwitchDef
        {
            Name = s.Str("name"),
            Chain = chain,
            Default = s.Str("default"),
            Thrown = s.Str("thrown"),
            Direction = direction,
            FakeDirection = fake,
            Window = window,
            IndicatorSide = ReadSide(s, "indicatorSide", Side.Right, false),
        };
    }

    private static StationDef ReadStation(JsonFields s, string main)
    {
        s.AllowOnly("name", "chain", "at", "side", "stopLength", "passengers", "last", "sideTriggerAt", "platformLength", "view");
        string chain = ChainOf(s, main);
        int left = 0;
        int right = 0;
        // Without a passengers object both counts stay 0, and a side left out of the object is 0
        // as well.
        JsonFields? p = s.Obj("passengers", false);
        if (p.HasValue)
        {
            p.Value.AllowOnly("left", "right");
            left = p.Value.IntOr("left", 0, 40, 0);
            right = p.Value.IntOr("right", 0, 40, 0);
        }

        // Null records that the file gave no distance. Zero could not do that, because it is a
        // valid distance along a chain.
        float? sideAt = s.Has("sideTriggerAt") ? Distance(s, "sideTriggerAt") : null;
        // The camera pose defaults to the station's chain, not to the level's default chain, so a
        // station on a branch keeps its view there.
        JsonFields? view = s.Obj("view", false);
        return new StationDef
        {
            Name = s.Str("name"),
            Chain = chain,
            At = Distance(s, "at"),
            Side = ReadSide(s, "side", Side.Left, true),
            StopLength = s.NumOr("stopLength", 20f, 400f, 60f),
            PassengersLeft = left,
            PassengersRight = right,
            Last = s.Bool("last", false),
            SideTriggerAt = sideAt,
            PlatformLength = s.NumOr("platformLength", 20f, 600f, 120f),
            View = view.HasValue ? ReadCameraPose(view.Value, chain) : null,
        };
    }

    private static RoadBlockerDef ReadBlocker(JsonFields s, string main)
    {
        s.AllowOnly("station", "chain", "at");
        return new RoadBlockerDef { Station = s.Str("station"), Chain = ChainOf(s, main), At = Distance(s, "at") };
    }

    private static SpeedSignDef ReadSpeedSign(JsonFields s, string main)
    {
        s.AllowOnly("chain", "at", "limit", "side");
        int limit = s.Int("limit", 0, 1000);
        // The range in Int is only coarse, and the posted values decide: 70 lies within 0 to 1000
        // but is not posted, so it is reported. The numbers in the message are plain text and must
        // be changed together with PostedLimits.
        if (s.Has("limit") && Array.IndexOf(SpeedSignDef.PostedLimits, limit) < 0 && limit >= 0)
        {
            s.Error("limit", $"{limit} is not a posted limit (25, 30, 50, 60, 80, 100, 130, 150)");
        }

        return new SpeedSignDef
        {
            Chain = ChainOf(s, main),
            At = Distance(s, "at"),
            Limit = limit,
            Side = ReadSide(s, "side", Side.Right, false),
        };
    }

    // ---- horn zones, crossings, signals, traffic ----

    private static HornZoneDef ReadHornZone(JsonFields s, string main)
    {
        s.AllowOnly("chain", "from", "to", "dino", "crossing");
        // The range comes first because its chain, written or defaulted, becomes the default chain
        // for the crossing's traffic.
        TrackRange range = ReadRangeInline(s, main);
        CrossingDef? crossing = null;
        JsonFields? c = s.Obj("crossing", false);
        if (c.HasValue)
        {
            JsonFields x = c.Value;
            x.AllowOnly("at", "angle", "gates", "gatesCloseAt", "traffic", "roadWidth");
            JsonFields? t = x.Obj("traffic", false);
            // A crossing has gates unless the file says otherwise. GatesCloseAt stays null when it
            // is not written, and LevelTriggers.Build then puts the closing trigger at the start
            // of the horn zone.
            crossing = new CrossingDef
            {
                At = Distance(x, "at"),
                Angle = x.NumOr("angle", 20f, 160f, 90f),
                Gates = x.Bool("gates", true),
                GatesCloseAt = x.Has("gatesCloseAt") ? Distance(x, "gatesCloseAt") : null,
                Traffic = t.HasValue ? ReadTraffic(t.Value, range.Chain) : null,
                RoadWidth = x.NumOr("roadWidth", 3f, 30f, 7f),
            };
        }

        return new HornZoneDef { Range = range, Dino = s.OptStr("dino"), Crossing = crossing };
    }

    private static TrafficDef ReadTraffic(JsonFields t, string chain)
    {
        t.AllowOnly("startAt", "train", "vehicles");
        bool hasTrain = t.Has("train");
        bool hasVehicles = t.Has("vehicles");
        // Exactly one of the two must be present, so equal flags mean an error: both true is a
        // double entry, both false an empty one. Reading continues either way, so mistakes inside
        // the train or the vehicles are reported in the same pass.
        if (hasTrain == hasVehicles)
        {
            t.Error(hasTrain ? "has both \"train\" and \"vehicles\": traffic is one AI train or a list of road vehicles" : "needs \"train\" or \"vehicles\"");
        }

        AiTrainDef? train = null;
        JsonFields? tr = t.Obj("train", false);
        if (tr.HasValue)
        {
            JsonFields a = tr.Value;
            a.AllowOnly("cars", "speed", "radius", "orient", "path", "obstacle");
            train = new AiTrainDef
            {
                Cars = a.IntOr("cars", 1, 12, 3),
                Speed = a.NumOr("speed", 0.5f, 60f, 10f),
                Radius = a.NumOr("radius", 0.1f, 20f, 1f),
                Orient = a.Bool("orient", true),
                Path = ReadPath(a, "path", chain, true),
                Obstacle = a.Bool("obstacle", true),
            };
        }

        // The list stays empty when the traffic is a train. For a signal, LevelTriggers.Build
        // picks the trigger kind by whether Train is null, not by this list.
        var vehicles = new List<VehicleDef>();
        foreach (JsonFields v in t.Objects("vehicles", false))
        {
            v.AllowOnly("kind", "path", "speed", "delay", "obstacle");
            vehicles.Add(new VehicleDef
            {
                Kind = (VehicleKind)v.Choice("kind", VehicleKinds, 0, false),
                Path = ReadPath(v, "path", chain, true),
                Speed = v.NumOr("speed", 0.5f, 60f, 8f),
                Delay = v.NumOr("delay", 0f, 600f, 0f),
                Obstacle = v.Bool("obstacle", false),
            });
        }

        // Catches a "vehicles" field that is written but yields no entry. An absent field is dealt
        // with by the comparison of the two flags above.
        if (hasVehicles && vehicles.Count == 0)
        {
            t.Error("vehicles", "needs at least one vehicle");
        }

        // A missing or unusable startAt gives null, and the start of the chain then fills in so
        // that StartAt always has a value.
        return new TrafficDef
        {
            StartAt = ReadTrackRefField(t, "startAt", chain, true) ?? new TrackRef(chain, 0f),
            Train = train,
            Vehicles = vehicles,
        };
    }

    private static SignalDef ReadSignal(JsonFields s, string main)
    {
        s.AllowOnly("name", "chain", "alertAt", "at", "side", "redSeconds", "aspect", "traffic");
        string chain = ChainOf(s, main);
        float alert = Distance(s, "alertAt");
        float at = Distance(s, "at");
        // Equal distances are refused too: an alert at 300 with the signal at 300 would leave no
        // stretch between them. Both fields must be present, so that a missing one does not cause
        // a second, misleading message.
        if (s.Has("alertAt") && s.Has("at") && alert >= at)
        {
            s.Error("alertAt", $"{JsonFields.Show(alert)} must come before the signal at {JsonFields.Show(at)}");
        }

        JsonFields? t = s.Obj("traffic", false);
        return new SignalDef
        {
            Name = s.Str("name"),
            Chain = chain,
            AlertAt = alert,
            At = at,
            Side = ReadSide(s, "side", Side.Right, false),
            RedSeconds = s.NumOr("redSeconds", 1f, 600f, 100f),
            Aspect = (e_TRAIN_SIGNAL)s.Choice("aspect", Aspects, 0, false),
            Traffic = t.HasValue ? ReadTraffic(t.Value, chain) : null,
        };
    }

    private static InstructionDef ReadInstruction(JsonFields s, string main)
    {
        s.AllowOnly("chain", "at", "kind");
        // The kind is required. NoTrigger only fills the field when no usable word was read.
        return new InstructionDef
        {
            Chain = ChainOf(s, main),
            At = Distance(s, "at"),
            Kind = (e_INSTRUCTION_TRIGGER)s.Choice("kind", InstructionKinds, (int)e_INSTRUCTION_TRIGGER.NoTrigger, true),
        };
    }

    private static CameraZoneDef ReadCameraZone(JsonFields s, string main)
    {
        s.AllowOnly("chain", "from", "to", "view", "anchor");
        var view = (CameraZoneView)s.Choice("view", Views, 0, false);
        // Without an anchor the zone uses this entry of CameraNames. A name from the file is not
        // compared with that list here.
        string anchor = s.OptStr("anchor") ?? "BridgeView_1";
        return new CameraZoneDef { Range = ReadRangeInline(s, main), View = view, Anchor = anchor };
    }
}
