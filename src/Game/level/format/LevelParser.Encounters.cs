/*
 * Turns the JSON objects for obstacles, dinosaurs, rocks, hand-placed volumes, cameras and scenery
 * into the definitions that LevelFile holds. The readers list the field names they accept, then
 * build the definition with ranges and defaults given at the call. Chain names cascade: main
 * serves an object that names no chain, and the chain of the object's own place then serves its
 * other places and track references. A fault does not stop a reader; it goes on with a fallback
 * value so that later fields are checked as well, and LevelLoader.TryParse discards the result
 * once the sink holds errors.
 */
using System.Text.Json;
using RaptorRails.Core;

namespace RaptorRails.Level.Format;

/// <summary>
/// Reading what stands on and beside the line: obstacles, dinosaurs, rocks, extra trigger volumes, and the
/// level's cameras and scenery.
/// </summary>
internal static partial class LevelParser
{
    // ---- obstacles, dinosaurs, rocks ----

    private static ObstacleDef ReadObstacle(JsonFields s, string main)
    {
        s.AllowOnly("name", "kind", "chain", "at", "right", "up", "tag", "respawn");
        // Read ahead of the other fields because the respawn point falls back to the obstacle's
        // own chain, not to main.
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

    /// <summary>
    /// Place, kind and behaviour are read first because the defaults of later fields depend on
    /// them: the chain for target, end, triggers and path, and the values for state, waiting, small
    /// and obstacle.
    /// </summary>
    private static DinosaurDef ReadDinosaur(JsonFields s, string main)
    {
        s.AllowOnly(
            "name", "kind", "behaviour", "place", "facing", "state", "waiting", "target", "end", "speed", "startDelay",
            "waitTime", "trigger", "endTrigger", "opponent", "fightTime", "weak", "path", "loop", "small", "obstacle");
        // The fallback at the start of main only gives the remaining fields a chain to be read
        // against.
        Place place = ReadPlaceField(s, "place", main, true) ?? new Place(main, 0f, 0f, 0f);
        string chain = place.Chain;
        var kind = (DinoKind)s.Choice("kind", DinoKinds, 0, true);
        var behaviour = (DinoBehaviour)s.Choice("behaviour", Behaviours, 0, true);
        // Cross, HornFlee and Chase take the last arm and start Idle. The enum's number is handed
        // to Choice as the default index below, so DinoStates must list its names in the numeric
        // order of Dino_State.
        Dino_State defaultState = behaviour switch
        {
            DinoBehaviour.Fight => Dino_State.Attack,
            DinoBehaviour.Flee => Dino_State.Run,
            DinoBehaviour.Roam => Dino_State.Eat,
            _ => Dino_State.Idle,
        };
        // Chosen apart from the start state: a HornFlee dinosaur shows Eat but starts Idle, while
        // a Fight one shows Idle but starts in Attack.
        Dino_State defaultWaiting = behaviour is DinoBehaviour.HornFlee or DinoBehaviour.Roam ? Dino_State.Eat : Dino_State.Idle;

        // Only a Raptor is small by default, and only a HornFlee dinosaur is an obstacle by
        // default, since it stands on the line until the horn sounds. Path stays null when the
        // field is absent.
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
        // ReadPath also accepts a path sampled along a chain, but RockDef keeps only the listed
        // points, so that form is refused here instead of being dropped silently.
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

    /// <summary>
    /// Built from AllowedKinds in the same order, so an index into one is valid in the other, and a
    /// kind added there becomes readable here. The file must spell a kind as the enum does:
    /// "DirectionChangeDisable" gives index 1.
    /// </summary>
    private static readonly string[] ExtraKinds = ExtraTriggerDef.AllowedKinds.Select(k => k.ToString()).ToArray();

    private static ExtraTriggerDef ReadExtraTrigger(JsonFields s, string main)
    {
        s.AllowOnly("chain", "at", "kind");
        // A position in AllowedKinds, not the enum's own number, which is why it is looked up
        // below rather than cast.
        int k = s.Choice("kind", ExtraKinds, 0, true);
        return new ExtraTriggerDef { Chain = ChainOf(s, main), At = Distance(s, "at"), Kind = ExtraTriggerDef.AllowedKinds[k] };
    }

    // ---- cameras and scenery ----

    private static CameraPoseDef ReadCameraPose(JsonFields c, string defaultChain)
    {
        c.AllowOnly("chain", "at", "right", "up", "lookAt", "yaw", "pitch");
        Place eye = ReadPlaceInline(c, defaultChain);
        Place? look = ReadPlaceField(c, "lookAt", eye.Chain, false);
        // Tests for presence, not value: even a "yaw" of 0 beside "lookAt" is an error, because
        // angles are used only without a place to look at.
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
            // The opening views, whose names start with "Pos", are passed as required; another
            // anchor may be left out and then has no entry, so a lookup by its name must allow for
            // that.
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
            // The initialisers of SceneryDef supply the defaults here, whereas a scenery object
            // that omits a field gets those passed below. The two sets agree (density 0.5, hills
            // 0.3, seed 1, light Day) and must be changed together.
            return new SceneryDef();
        }

        JsonFields s = o.Value;
        s.AllowOnly("treeDensity", "hills", "seed", "rivers", "bridges", "cuttings", "light", "landmarks");
        var rivers = new List<RiverDef>();
        foreach (JsonFields r in s.Objects("rivers", false))
        {
            r.AllowOnly("chain", "at", "width", "angle");
            // At 90 degrees the river crosses squarely; the range of 20 to 160 keeps it from
            // running almost parallel to the line.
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
            // A side left out counts as walled, so a one-sided cutting has to set the other side
            // to false.
            cuttings.Add(new CuttingDef { Range = ReadRangeInline(k, main), Left = k.Bool("left", true), Right = k.Bool("right", true) });
        }

        var landmarks = new List<LandmarkDef>();
        foreach (JsonFields l in s.Objects("landmarks", false))
        {
            l.AllowOnly("kind", "chain", "at", "right", "up", "facing", "scale");
            // The cast relies on KindNames following the numbering of LandmarkKind: "ruin" is at
            // index 3 and Ruin is 3. A new kind needs the same position in both.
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
