/*
 * Walks the root object of a level file once and builds a LevelFile from it, section by section,
 * in Parse. The name of the first chain is found beforehand and passed down, so that entries
 * without a chain of their own can use it. Small shared readers for distances, places, ranges and
 * paths serve the section readers, and word tables turn text into enum values. Errors go into the
 * ErrorSink instead of being thrown, and substitute values keep the result complete. A caller
 * therefore has to look at the sink before it relies on the returned level.
 */
using System.Numerics;
using System.Text.Json;
using RaptorRails.Core;

namespace RaptorRails.Level.Format;

/// <summary>
/// Reads a level file's JSON into a <see cref="LevelFile"/>: fields, types and value ranges. Whether the
/// pieces fit together (chains, distances, order) is the validator's job.
/// </summary>
internal static partial class LevelParser
{
    /// <summary>
    /// Parse uses this as both the lower and the upper limit of "format", so this one number is
    /// accepted.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Longest distance along a chain a file may name; real limits come from the chain lengths.</summary>
    private const float MaxDistance = 100000f;

    /// <summary>
    /// In these word tables the position is the value: the readers cast the index found by Choice
    /// straight to the enum. "right" is at index 1 here and becomes (Side)1. Reordering a table, or
    /// inserting a word in the middle, changes what existing files mean without any compile error.
    /// </summary>
    private static readonly string[] Sides = { "left", "right" };
    private static readonly string[] Directions = { "none", "left", "right" };
    private static readonly string[] Aspects = { "red", "green", "yellow" };
    private static readonly string[] Views = { "trackside", "driver" };
    private static readonly string[] ObstacleKinds = { "buffer", "rock", "log", "cart", "fence" };
    private static readonly string[] ObstacleTags = { "Obstacle", "DinoObstacle" };
    private static readonly string[] VehicleKinds = { "car", "truck", "tractor" };
    private static readonly string[] DinoKinds = { "biped", "longneck", "raptor", "ptera", "armoured", "horned" };
    private static readonly string[] Behaviours = { "roam", "cross", "hornFlee", "fight", "chase", "flee" };
    /// <summary>
    /// Enum.GetNames sorts by value, so an index equals its enum value only while the enum counts
    /// up from 0 without gaps. The same holds for InstructionKinds, whose index ReadInstruction
    /// casts back to the enum.
    /// </summary>
    private static readonly string[] DinoStates = Enum.GetNames<Dino_State>();
    private static readonly string[] InstructionKinds = Enum.GetNames<e_INSTRUCTION_TRIGGER>();

    public static readonly string[] CameraNames = { "Pos1", "Pos2", "Pos3", "BridgeView_1" };

    /// <summary>
    /// A new section needs its name here as well as a line in Parse, or AllowOnly will treat the
    /// field as unknown.
    /// </summary>
    private static readonly string[] RootFields =
    {
        "format", "name", "theme", "level", "segmentTimes", "maxXp", "coins", "start", "chains", "switches",
        "stations", "roadBlockers", "speedSigns", "hornZones", "signals", "instructions", "cameraZones",
        "obstacles", "dinosaurs", "rocks", "triggers", "cameras", "scenery",
    };

    /// <summary>The level number as written, read before anything else so every message can name it.</summary>
    public static int? PeekLevel(JsonElement root)
    {
        // The kind checks must come first, because TryGetProperty throws on anything but an object
        // and TryGetInt32 on anything but a number. A level of 2.5 gives null. No range is
        // applied, so 500 is returned here although Parse only accepts 1 to 99.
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
        // Reports nothing when the name can't be found and falls back to "main". Faults in the
        // chains themselves are reported later, by ReadChains.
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

    /// <summary>
    /// Returns a LevelFile in every case, also after errors; what went wrong is only in the sink.
    /// </summary>
    public static LevelFile Parse(JsonElement rootElement, ErrorSink sink)
    {
        var root = new JsonFields(rootElement, string.Empty, sink);
        // Nothing can be read by name from an array or a plain value, so this one message replaces
        // a long run of missing fields.
        if (!root.IsObject)
        {
            sink.Add(string.Empty, "the file must hold one JSON object { ... }");
            return new LevelFile { FileName = sink.File };
        }

        root.AllowOnly(RootFields);
        string main = DefaultChain(rootElement);

        // The format may be left out. When it is written the call is made only for its range
        // check, and the result is dropped.
        if (root.Has("format"))
        {
            root.Int("format", FormatVersion, FormatVersion);
        }

        // The initialisers run from top to bottom, so errors reach the sink in this order. ToList
        // is needed because Select is lazy: without it the readers would run, and report, only
        // when someone walked the list, perhaps after the sink had been checked.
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

    /// <summary>
    /// Each entry must be a whole number of seconds from 5 to 3600. A bad entry still takes its
    /// place in the list, so the count matches the array. Whether it fits the number of stations is
    /// not checked here.
    /// </summary>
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

    /// <summary>
    /// There is no fallback, so callers with an optional distance, such as sideTriggerAt, test Has
    /// first.
    /// </summary>
    private static float Distance(JsonFields f, string name) => f.Num(name, 0f, MaxDistance);

    private static TrackRef ReadTrackRef(JsonFields f, string defaultChain)
    {
        f.AllowOnly("chain", "at");
        return new TrackRef(ChainOf(f, defaultChain), Distance(f, "at"));
    }

    /// <summary>A point on a chain: { "chain": .., "at": .. }, or just a distance on <paramref name="defaultChain"/>.</summary>
    private static TrackRef? ReadTrackRefField(JsonFields parent, string name, string defaultChain, bool required)
    {
        // Null means absent or unusable. Callers that must have a point supply a substitute at
        // distance 0 themselves.
        if (!parent.Has(name))
        {
            if (required)
            {
                parent.Error(name, "is missing");
            }

            return null;
        }

        JsonElement v = parent.Element.GetProperty(name);
        // The short form: "start": 120 becomes distance 120 on the default chain, under the same
        // limits as the long form. Any other kind of value goes on to Obj, which expects an
        // object.
        if (v.ValueKind == JsonValueKind.Number)
        {
            return new TrackRef(defaultChain, parent.ReadNum(v, parent.Child(name), 0f, MaxDistance, 0f));
        }

        JsonFields? o = parent.Obj(name, true);
        return o.HasValue ? ReadTrackRef(o.Value, defaultChain) : null;
    }

    /// <summary>
    /// Checks no field names, so it can serve objects that mix a place with other fields, whose
    /// readers must then call AllowOnly themselves. ReadPlace is the strict version for an object
    /// that is only a place.
    /// </summary>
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

    /// <summary>
    /// Like ReadPlaceInline, leaves the check of field names to the caller. An empty range is
    /// refused: from 200 to 200 is an error, as is from 200 to 150. The range is returned even so.
    /// </summary>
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

    /// <summary>
    /// A path is either an array of places or one object that follows a stretch of a chain. The
    /// kind of JSON value decides which, filling Points or Along. If nothing usable is found an
    /// empty PathDef comes back, never null.
    /// </summary>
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

            // Points may each name their own chain, so one path can be placed relative to several.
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
        // Has separates an empty list from a missing field, so that the missing field does not get
        // this message too. The pieces below are handled the same way.
        if (root.Has("chains") && list.Count == 0)
        {
            root.Error("chains", "needs at least one chain");
        }

        foreach (JsonFields c in list)
        {
            c.AllowOnly("name", "start", "pieces");
            // Stays null when the file gives no start, so that later code can tell this from a
            // start at the origin.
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
        // The presence of "from" picks the form: a place on a chain, or world coordinates. Each
        // form has its own list of fields, so an "x" next to "from" is reported rather than
        // silently ignored.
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
        // Equal flags mean both or neither were given. The substitute, a straight of length 1,
        // keeps one piece per entry and lets the remaining pieces be checked.
        if (straight == curve)
        {
            p.Error(straight ? "both \"straight\" and \"curve\": a piece is one or the other" : "needs \"straight\": length or \"curve\": radius");
            return new PieceDef { Kind = PieceKind.Straight, Length = 1f };
        }

        // Read before the branch because both kinds of piece may have a grade. It is level unless
        // written.
        float grade = p.NumOr("grade", -8f, 8f, 0f);
        if (straight)
        {
            p.AllowOnly("straight", "grade");
            return new PieceDef { Kind = PieceKind.Straight, Length = p.Num("straight", 0.5f, 20000f), Grade = grade };
        }

        // The angle runs from 0.1 to 180 and can't be negative, so the required "turn" alone says
        // which way the curve bends.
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
}
