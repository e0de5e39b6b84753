using System.Numerics;
using System.Text.Json;
using RaptorRails.Core;

namespace RaptorRails.Level.Format;

/// <summary>
/// Reads a level file's JSON into a <see cref="LevelFile"/>: fields, types and value ranges. Whether the
/// pieces fit together (chains, distances, order) is the validator's job.
/// </summary>
internal static class LevelParser
{
    public const int FormatVersion = 1;

    /// <summary>Longest distance along a chain a file may name; real limits come from the chain lengths.</summary>
    private const float MaxDistance = 100000f;

    private static readonly string[] Sides = { "left", "right" };
    private static readonly string[] Directions = { "none", "left", "right" };
    private static readonly string[] Aspects = { "red", "green", "yellow" };
    private static readonly string[] Views = { "trackside", "driver" };
    private static readonly string[] ObstacleKinds = { "buffer", "rock", "log", "cart", "fence" };
    private static readonly string[] ObstacleTags = { "Obstacle", "DinoObstacle" };
    private static readonly string[] VehicleKinds = { "car", "truck", "tractor" };
    private static readonly string[] DinoKinds = { "biped", "longneck", "raptor", "ptera", "armoured", "horned" };
    private static readonly string[] Behaviours = { "roam", "cross", "hornFlee", "fight", "chase", "flee" };
    private static readonly string[] DinoStates = Enum.GetNames<Dino_State>();
    private static readonly string[] InstructionKinds = Enum.GetNames<e_INSTRUCTION_TRIGGER>();

    public static readonly string[] CameraNames = { "Pos1", "Pos2", "Pos3", "BridgeView_1" };

    private static readonly string[] RootFields =
    {
        "format", "name", "theme", "level", "segmentTimes", "maxXp", "coins", "start", "chains", "switches",
        "stations", "roadBlockers", "speedSigns", "hornZones", "signals", "instructions", "cameraZones",
        "obstacles", "dinosaurs", "rocks", "triggers", "cameras", "scenery",
    };

    /// <summary>The level number as written, read before anything else so every message can name it.</summary>
    public static int? PeekLevel(JsonElement root)
    {
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("level", out JsonElement v)
            && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n))
        {
            return n;
        }

        return null;
    }

    /// <summary>The chain that fields without a "chain" refer to: the first chain of the file.</summary>
    public static string DefaultChain(JsonElement root)
    {
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("chains", out JsonElement chains)
            && chains.ValueKind == JsonValueKind.Array && chains.GetArrayLength() > 0)
        {
            JsonElement first = chains[0];
            if (first.ValueKind == JsonValueKind.Object && first.TryGetProperty("name", out JsonElement n)
                && n.ValueKind == JsonValueKind.String)
            {
                return n.GetString() ?? "main";
            }
        }

        return "main";
    }

    public static LevelFile Parse(JsonElement rootElement, ErrorSink sink)
    {
        var root = new JsonFields(rootElement, string.Empty, sink);
        if (!root.IsObject)
        {
            sink.Add(string.Empty, "the file must hold one JSON object { ... }");
            return new LevelFile { FileName = sink.File };
        }

        root.AllowOnly(RootFields);
        string main = DefaultChain(rootElement);

        if (root.Has("format"))
        {
            root.Int("format", FormatVersion, FormatVersion);
        }

        var level = new LevelFile
        {
            FileName = sink.File,
            Name = root.OptStr("name"),
            Theme = root.Int("theme", 1, 2),
            Level = root.Int("level", 1, 99),
            SegmentTimes = ReadSegmentTimes(root),
            MaxXp = root.Int("maxXp", 1, 1000000),
            Coins = root.Int("coins", 0, 1000000),
            Start = ReadTrackRefField(root, "start", main, true) ?? new TrackRef(main, 0f),
            Chains = ReadChains(root, main),
            Switches = root.Objects("switches", false).Select(s => ReadSwitch(s)).ToList(),
            Stations = root.Objects("stations", true).Select(s => ReadStation(s, main)).ToList(),
            RoadBlockers = root.Objects("roadBlockers", false).Select(s => ReadBlocker(s, main)).ToList(),
            SpeedSigns = root.Objects("speedSigns", false).Select(s => ReadSpeedSign(s, main)).ToList(),
            HornZones = root.Objects("hornZones", false).Select(s => ReadHornZone(s, main)).ToList(),
            Signals = root.Objects("signals", false).Select(s => ReadSignal(s, main)).ToList(),
            Instructions = root.Objects("instructions", false).Select(s => ReadInstruction(s, main)).ToList(),
            CameraZones = root.Objects("cameraZones", false).Select(s => ReadCameraZone(s, main)).ToList(),
            Obstacles = root.Objects("obstacles", false).Select(s => ReadObstacle(s, main)).ToList(),
            Dinosaurs = root.Objects("dinosaurs", false).Select(s => ReadDinosaur(s, main)).ToList(),
            Rocks = root.Objects("rocks", false).Select(s => ReadRock(s, main)).ToList(),
            Triggers = root.Objects("triggers", false).Select(s => ReadExtraTrigger(s, main)).ToList(),
            Cameras = ReadCameras(root, main),
            Scenery = ReadScenery(root, main),
        };

        return level;
    }

    private static List<int> ReadSegmentTimes(JsonFields root)
    {
        var times = new List<int>();
        foreach (JsonFields t in root.Arr("segmentTimes", true))
        {
            times.Add(root.ReadInt(t.Element, t.Path, 5, 3600, 0));
        }

        return times;
    }

    // ---- places on the line ----

    private static string ChainOf(JsonFields f, string defaultChain) => f.Has("chain") ? f.Str("chain") : defaultChain;

    private static float Distance(JsonFields f, string name) => f.Num(name, 0f, MaxDistance);

    private static TrackRef ReadTrackRef(JsonFields f, string defaultChain)
    {
        f.AllowOnly("chain", "at");
        return new TrackRef(ChainOf(f, defaultChain), Distance(f, "at"));
    }

    /// <summary>A point on a chain: { "chain": .., "at": .. }, or just a distance on <paramref name="defaultChain"/>.</summary>
    private static TrackRef? ReadTrackRefField(JsonFields parent, string name, string defaultChain, bool required)
    {
        if (!parent.Has(name))
        {
            if (required)
            {
                parent.Error(name, "is missing");
            }

            return null;
        }

        JsonElement v = parent.Element.GetProperty(name);
        if (v.ValueKind == JsonValueKind.Number)
        {
            return new TrackRef(defaultChain, parent.ReadNum(v, parent.Child(name), 0f, MaxDistance, 0f));
        }

        JsonFields? o = parent.Obj(name, true);
        return o.HasValue ? ReadTrackRef(o.Value, defaultChain) : null;
    }

    private static Place ReadPlaceInline(JsonFields f, string defaultChain) => new(
        ChainOf(f, defaultChain),
        Distance(f, "at"),
        f.NumOr("right", -1000f, 1000f, 0f),
        f.NumOr("up", -100f, 500f, 0f));

    private static Place ReadPlace(JsonFields f, string defaultChain)
    {
        f.AllowOnly("chain", "at", "right", "up");
        return ReadPlaceInline(f, defaultChain);
    }

    private static Place? ReadPlaceField(JsonFields parent, string name, string defaultChain, bool required)
    {
        JsonFields? o = parent.Obj(name, required);
        return o.HasValue ? ReadPlace(o.Value, defaultChain) : null;
    }

    private static TrackRange ReadRangeInline(JsonFields f, string defaultChain)
    {
        var r = new TrackRange(ChainOf(f, defaultChain), Distance(f, "from"), Distance(f, "to"));
        if (f.Has("from") && f.Has("to") && r.To <= r.From)
        {
            f.Error("to", $"{JsonFields.Show(r.To)} must be past from ({JsonFields.Show(r.From)})");
        }

        return r;
    }

    private static Side ReadSide(JsonFields f, string name, Side fallback, bool required) =>
        (Side)f.Choice(name, Sides, (int)fallback, required);

    private static PathDef ReadPath(JsonFields parent, string name, string defaultChain, bool required)
    {
        if (!parent.Has(name))
        {
            if (required)
            {
                parent.Error(name, "is missing");
            }

            return new PathDef();
        }

        JsonElement v = parent.Element.GetProperty(name);
        if (v.ValueKind == JsonValueKind.Array)
        {
            List<JsonFields> points = parent.Objects(name, true);
            if (points.Count == 0)
            {
                parent.Error(name, "needs at least one point");
            }

            return new PathDef { Points = points.Select(p => ReadPlace(p, defaultChain)).ToList() };
        }

        JsonFields? o = parent.Obj(name, true);
        if (!o.HasValue)
        {
            return new PathDef();
        }

        JsonFields a = o.Value;
        a.AllowOnly("chain", "from", "to", "step", "up");
        return new PathDef
        {
            Along = ReadRangeInline(a, defaultChain),
            Step = a.NumOr("step", 0.5f, 1000f, 10f),
            Up = a.NumOr("up", -100f, 500f, 0f),
        };
    }

    // ---- chains ----

    private static List<ChainDef> ReadChains(JsonFields root, string main)
    {
        var chains = new List<ChainDef>();
        List<JsonFields> list = root.Objects("chains", true);
        if (root.Has("chains") && list.Count == 0)
        {
            root.Error("chains", "needs at least one chain");
        }

        foreach (JsonFields c in list)
        {
            c.AllowOnly("name", "start", "pieces");
            ChainStart? start = null;
            JsonFields? s = c.Obj("start", false);
            if (s.HasValue)
            {
                start = ReadChainStart(s.Value, main);
            }

            var pieces = new List<PieceDef>();
            List<JsonFields> pl = c.Objects("pieces", true);
            if (c.Has("pieces") && pl.Count == 0)
            {
                c.Error("pieces", "needs at least one piece");
            }

            foreach (JsonFields p in pl)
            {
                pieces.Add(ReadPiece(p));
            }

            chains.Add(new ChainDef { Name = c.Str("name"), Start = start, Pieces = pieces });
        }

        return chains;
    }

    private static ChainStart ReadChainStart(JsonFields s, string main)
    {
        if (s.Has("from"))
        {
            s.AllowOnly("from", "heading");
            return new ChainStart
            {
                From = ReadPlaceField(s, "from", main, true),
                Heading = s.NumOr("heading", -360f, 360f, 0f),
            };
        }

        s.AllowOnly("x", "y", "z", "heading");
        return new ChainStart
        {
            Position = new Vector3(s.Num("x", -1e6f, 1e6f), s.NumOr("y", -1e4f, 1e4f, 0f), s.Num("z", -1e6f, 1e6f)),
            Heading = s.NumOr("heading", -360f, 360f, 0f),
        };
    }

    private static PieceDef ReadPiece(JsonFields p)
    {
        bool straight = p.Has("straight");
        bool curve = p.Has("curve");
        if (straight == curve)
        {
            p.Error(straight ? "both \"straight\" and \"curve\": a piece is one or the other" : "needs \"straight\": length or \"curve\": radius");
            return new PieceDef { Kind = PieceKind.Straight, Length = 1f };
        }

        float grade = p.NumOr("grade", -8f, 8f, 0f);
        if (straight)
        {
            p.AllowOnly("straight", "grade");
            return new PieceDef { Kind = PieceKind.Straight, Length = p.Num("straight", 0.5f, 20000f), Grade = grade };
        }

        p.AllowOnly("curve", "angle", "turn", "grade");
        return new PieceDef
        {
            Kind = PieceKind.Curve,
            Radius = p.Num("curve", 20f, 100000f),
            Angle = p.Num("angle", 0.1f, 180f),
            Turn = ReadSide(p, "turn", Side.Left, true),
            Grade = grade,
        };
    }

    // ---- switches and stations ----

    private static SwitchDef ReadSwitch(JsonFields s)
    {
        s.AllowOnly("name", "chain", "default", "thrown", "direction", "fakeDirection", "window", "indicatorSide");
        string chain = s.Str("chain");
        var direction = (eDIRECTION_TO_CHANGE)s.Choice("direction", Directions, 0, true);
        if (s.Has("direction") && direction == eDIRECTION_TO_CHANGE.None)
        {
            s.Error("direction", "must be \"left\" or \"right\": the side the thrown branch leaves to");
        }

        var fake = (eDIRECTION_TO_CHANGE)s.Choice("fakeDirection", Directions, 0, false);
        TrackRange window = default;
        JsonFields? w = s.Obj("window", true);
        if (w.HasValue)
        {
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
        JsonFields? p = s.Obj("passengers", false);
        if (p.HasValue)
        {
            p.Value.AllowOnly("left", "right");
            left = p.Value.IntOr("left", 0, 40, 0);
            right = p.Value.IntOr("right", 0, 40, 0);
        }

        float? sideAt = s.Has("sideTriggerAt") ? Distance(s, "sideTriggerAt") : null;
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
        TrackRange range = ReadRangeInline(s, main);
        CrossingDef? crossing = null;
        JsonFields? c = s.Obj("crossing", false);
        if (c.HasValue)
        {
            JsonFields x = c.Value;
            x.AllowOnly("at", "angle", "gates", "gatesCloseAt", "traffic", "roadWidth");
            JsonFields? t = x.Obj("traffic", false);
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

        if (hasVehicles && vehicles.Count == 0)
        {
            t.Error("vehicles", "needs at least one vehicle");
        }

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
        string anchor = s.OptStr("anchor") ?? "BridgeView_1";
        return new CameraZoneDef { Range = ReadRangeInline(s, main), View = view, Anchor = anchor };
    }

    // ---- obstacles, dinosaurs, rocks ----

    private static ObstacleDef ReadObstacle(JsonFields s, string main)
    {
        s.AllowOnly("name", "kind", "chain", "at", "right", "up", "tag", "respawn");
        string chain = ChainOf(s, main);
        return new ObstacleDef
        {
            Name = s.Str("name"),
            Kind = (ObstacleKind)s.Choice("kind", ObstacleKinds, 0, true),
            Place = ReadPlaceInline(s, main),
            Tag = ObstacleTags[s.Choice("tag", ObstacleTags, 0, false)],
            Respawn = ReadTrackRefField(s, "respawn", chain, false),
        };
    }

    private static DinosaurDef ReadDinosaur(JsonFields s, string main)
    {
        s.AllowOnly(
            "name", "kind", "behaviour", "place", "facing", "state", "waiting", "target", "end", "speed", "startDelay",
            "waitTime", "trigger", "endTrigger", "opponent", "fightTime", "weak", "path", "loop", "small", "obstacle");
        Place place = ReadPlaceField(s, "place", main, true) ?? new Place(main, 0f, 0f, 0f);
        string chain = place.Chain;
        var kind = (DinoKind)s.Choice("kind", DinoKinds, 0, true);
        var behaviour = (DinoBehaviour)s.Choice("behaviour", Behaviours, 0, true);
        Dino_State defaultState = behaviour switch
        {
            DinoBehaviour.Fight => Dino_State.Attack,
            DinoBehaviour.Flee => Dino_State.Run,
            DinoBehaviour.Roam => Dino_State.Eat,
            _ => Dino_State.Idle,
        };
        Dino_State defaultWaiting = behaviour is DinoBehaviour.HornFlee or DinoBehaviour.Roam ? Dino_State.Eat : Dino_State.Idle;

        return new DinosaurDef
        {
            Name = s.Str("name"),
            Kind = kind,
            Behaviour = behaviour,
            Place = place,
            Facing = s.NumOr("facing", -360f, 360f, 90f),
            State = (Dino_State)s.Choice("state", DinoStates, (int)defaultState, false),
            Waiting = (Dino_State)s.Choice("waiting", DinoStates, (int)defaultWaiting, false),
            Target = ReadPlaceField(s, "target", chain, false),
            End = ReadPlaceField(s, "end", chain, false),
            Speed = s.NumOr("speed", 0.1f, 60f, 4f),
            StartDelay = s.NumOr("startDelay", 0f, 600f, 0f),
            WaitTime = s.NumOr("waitTime", 0f, 600f, 1f),
            Trigger = ReadTrackRefField(s, "trigger", chain, false),
            EndTrigger = ReadTrackRefField(s, "endTrigger", chain, false),
            Opponent = s.OptStr("opponent"),
            FightTime = s.NumOr("fightTime", 0.5f, 600f, 8f),
            Weak = s.Bool("weak", false),
            Path = s.Has("path") ? ReadPath(s, "path", chain, false) : null,
            Loop = s.Bool("loop", true),
            Small = s.Bool("small", kind == DinoKind.Raptor),
            Obstacle = s.Bool("obstacle", behaviour == DinoBehaviour.HornFlee),
        };
    }

    private static RockDef ReadRock(JsonFields s, string main)
    {
        s.AllowOnly("name", "trigger", "place", "path", "size", "speed", "obstacle", "respawn");
        Place place = ReadPlaceField(s, "place", main, true) ?? new Place(main, 0f, 0f, 0f);
        PathDef path = ReadPath(s, "path", place.Chain, true);
        if (path.Along.HasValue)
        {
            s.Error("path", "a rock's path is a list of points");
        }

        return new RockDef
        {
            Name = s.Str("name"),
            Trigger = ReadTrackRefField(s, "trigger", place.Chain, true) ?? new TrackRef(main, 0f),
            Place = place,
            Path = path.Points,
            Size = s.NumOr("size", 0.3f, 20f, 2.5f),
            Speed = s.NumOr("speed", 0.1f, 60f, 6f),
            Obstacle = s.Bool("obstacle", true),
            Respawn = ReadTrackRefField(s, "respawn", place.Chain, false),
        };
    }

    private static readonly string[] ExtraKinds = ExtraTriggerDef.AllowedKinds.Select(k => k.ToString()).ToArray();

    private static ExtraTriggerDef ReadExtraTrigger(JsonFields s, string main)
    {
        s.AllowOnly("chain", "at", "kind");
        int k = s.Choice("kind", ExtraKinds, 0, true);
        return new ExtraTriggerDef { Chain = ChainOf(s, main), At = Distance(s, "at"), Kind = ExtraTriggerDef.AllowedKinds[k] };
    }

    // ---- cameras and scenery ----

    private static CameraPoseDef ReadCameraPose(JsonFields c, string defaultChain)
    {
        c.AllowOnly("chain", "at", "right", "up", "lookAt", "yaw", "pitch");
        Place eye = ReadPlaceInline(c, defaultChain);
        Place? look = ReadPlaceField(c, "lookAt", eye.Chain, false);
        if (look.HasValue && (c.Has("yaw") || c.Has("pitch")))
        {
            c.Error("lookAt", "give either \"lookAt\" or \"yaw\"/\"pitch\", not both");
        }

        return new CameraPoseDef
        {
            Eye = eye,
            LookAt = look,
            Yaw = c.NumOr("yaw", -360f, 360f, 0f),
            Pitch = c.NumOr("pitch", -89f, 89f, 0f),
        };
    }

    private static Dictionary<string, CameraPoseDef> ReadCameras(JsonFields root, string main)
    {
        var cameras = new Dictionary<string, CameraPoseDef>(StringComparer.Ordinal);
        JsonFields? c = root.Obj("cameras", true);
        if (!c.HasValue)
        {
            return cameras;
        }

        c.Value.AllowOnly(CameraNames);
        foreach (string name in CameraNames)
        {
            JsonFields? pose = c.Value.Obj(name, name.StartsWith("Pos", StringComparison.Ordinal));
            if (pose.HasValue)
            {
                cameras[name] = ReadCameraPose(pose.Value, main);
            }
        }

        return cameras;
    }

    private static SceneryDef ReadScenery(JsonFields root, string main)
    {
        JsonFields? o = root.Obj("scenery", false);
        if (!o.HasValue)
        {
            return new SceneryDef();
        }

        JsonFields s = o.Value;
        s.AllowOnly("treeDensity", "hills", "seed", "rivers", "bridges", "cuttings", "light", "landmarks");
        var rivers = new List<RiverDef>();
        foreach (JsonFields r in s.Objects("rivers", false))
        {
            r.AllowOnly("chain", "at", "width", "angle");
            rivers.Add(new RiverDef
            {
                Crossing = new TrackRef(ChainOf(r, main), Distance(r, "at")),
                Width = r.NumOr("width", 2f, 200f, 12f),
                Angle = r.NumOr("angle", 20f, 160f, 90f),
            });
        }

        var bridges = new List<TrackRange>();
        foreach (JsonFields b in s.Objects("bridges", false))
        {
            b.AllowOnly("chain", "from", "to");
            bridges.Add(ReadRangeInline(b, main));
        }

        var cuttings = new List<CuttingDef>();
        foreach (JsonFields k in s.Objects("cuttings", false))
        {
            k.AllowOnly("chain", "from", "to", "left", "right");
            cuttings.Add(new CuttingDef { Range = ReadRangeInline(k, main), Left = k.Bool("left", true), Right = k.Bool("right", true) });
        }

        var landmarks = new List<LandmarkDef>();
        foreach (JsonFields l in s.Objects("landmarks", false))
        {
            l.AllowOnly("kind", "chain", "at", "right", "up", "facing", "scale");
            landmarks.Add(new LandmarkDef
            {
                Kind = (LandmarkKind)l.Choice("kind", LandmarkDef.KindNames, 0, true),
                Place = ReadPlaceInline(l, main),
                Facing = l.NumOr("facing", -360f, 360f, 0f),
                Scale = l.NumOr("scale", 0.25f, 4f, 1f),
            });
        }

        return new SceneryDef
        {
            Light = (LevelLight)s.Choice("light", SceneryDef.LightNames, 0, false),
            Landmarks = landmarks,
            TreeDensity = s.NumOr("treeDensity", 0f, 1f, 0.5f),
            Hills = s.NumOr("hills", 0f, 1f, 0.3f),
            Seed = s.IntOr("seed", 0, int.MaxValue, 1),
            Rivers = rivers,
            Bridges = bridges,
            Cuttings = cuttings,
        };
    }
}
