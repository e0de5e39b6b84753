using RaptorRails.Core;

namespace RaptorRails.Level.Format;

/// <summary>
/// One level as written in its file under content/levels/ (FORMAT.md there describes every field).
/// Distances are metres along a named chain of track; "right" offsets are metres to the right of the
/// line looking along it, "up" metres above the rails' centre line.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Name of the file the level came from (no folder), for messages.</summary>
    public string FileName { get; init; } = string.Empty;

    public string? Name { get; init; }

    /// <summary>1 forest, 2 lava.</summary>
    public int Theme { get; init; }

    public int Level { get; init; }

    /// <summary>Seconds allowed per stretch: entry 0 from the start to the first station, entry k from station k to k + 1.</summary>
    public IReadOnlyList<int> SegmentTimes { get; init; } = Array.Empty<int>();

    /// <summary>XP needed for three stars.</summary>
    public int MaxXp { get; init; }

    /// <summary>Coins paid for three stars.</summary>
    public int Coins { get; init; }

    /// <summary>Where the train stands at the start ("TrainPos"), facing along the chain.</summary>
    public TrackRef Start { get; init; }

    public IReadOnlyList<ChainDef> Chains { get; init; } = Array.Empty<ChainDef>();

    /// <summary>Switches in the order the train meets them.</summary>
    public IReadOnlyList<SwitchDef> Switches { get; init; } = Array.Empty<SwitchDef>();

    /// <summary>Stations in the order of the line; the last one ends the level.</summary>
    public IReadOnlyList<StationDef> Stations { get; init; } = Array.Empty<StationDef>();

    public IReadOnlyList<RoadBlockerDef> RoadBlockers { get; init; } = Array.Empty<RoadBlockerDef>();

    public IReadOnlyList<SpeedSignDef> SpeedSigns { get; init; } = Array.Empty<SpeedSignDef>();

    public IReadOnlyList<HornZoneDef> HornZones { get; init; } = Array.Empty<HornZoneDef>();

    public IReadOnlyList<SignalDef> Signals { get; init; } = Array.Empty<SignalDef>();

    public IReadOnlyList<InstructionDef> Instructions { get; init; } = Array.Empty<InstructionDef>();

    public IReadOnlyList<CameraZoneDef> CameraZones { get; init; } = Array.Empty<CameraZoneDef>();

    public IReadOnlyList<ObstacleDef> Obstacles { get; init; } = Array.Empty<ObstacleDef>();

    public IReadOnlyList<DinosaurDef> Dinosaurs { get; init; } = Array.Empty<DinosaurDef>();

    public IReadOnlyList<RockDef> Rocks { get; init; } = Array.Empty<RockDef>();

    /// <summary>Plain volumes placed by hand, of the kinds that need nothing beside them.</summary>
    public IReadOnlyList<ExtraTriggerDef> Triggers { get; init; } = Array.Empty<ExtraTriggerDef>();

    /// <summary>Named camera anchors: "Pos1", "Pos2", "Pos3" (the opening views) and "BridgeView_1".</summary>
    public IReadOnlyDictionary<string, CameraPoseDef> Cameras { get; init; } = new Dictionary<string, CameraPoseDef>();

    public SceneryDef Scenery { get; init; } = new();

    /// <summary>Number of stops including the last one.</summary>
    public int Stops => Stations.Count;

    public ChainDef? FindChain(string name)
    {
        foreach (ChainDef c in Chains)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    public DinosaurDef? FindDinosaur(string name)
    {
        foreach (DinosaurDef d in Dinosaurs)
        {
            if (d.Name == name)
            {
                return d;
            }
        }

        return null;
    }

    public int StationIndex(string name)
    {
        for (int i = 0; i < Stations.Count; i++)
        {
            if (Stations[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>A point on the centre line: a chain and a distance along it.</summary>
public readonly record struct TrackRef(string Chain, float At);

/// <summary>A point beside or above the line: a distance along a chain and offsets to its right and up.</summary>
public readonly record struct Place(string Chain, float At, float Right, float Up)
{
    public TrackRef Track => new(Chain, At);
}

/// <summary>A stretch of one chain, from one distance to a larger one.</summary>
public readonly record struct TrackRange(string Chain, float From, float To)
{
    public float Length => To - From;

    public bool Overlaps(TrackRange other) => Chain == other.Chain && From < other.To && other.From < To;
}

public enum Side
{
    Left = 0,
    Right = 1,
}

/// <summary>A chain of track pieces. A chain either has a start of its own or begins at a switch that names it as a branch.</summary>
public sealed class ChainDef
{
    public string Name { get; init; } = string.Empty;

    /// <summary>Null for a branch: it begins where the switch's incoming chain ends.</summary>
    public ChainStart? Start { get; init; }

    public IReadOnlyList<PieceDef> Pieces { get; init; } = Array.Empty<PieceDef>();

    public bool IsBranch => Start == null;
}

/// <summary>
/// Where a chain with its own start begins. Either a world position and heading, or a place beside
/// another chain with a heading relative to that chain's.
/// </summary>
public sealed class ChainStart
{
    public System.Numerics.Vector3 Position { get; init; }

    /// <summary>Heading in degrees: 0 looks along -Z (the engine's forward), positive turns left (the Y angle of a transform).</summary>
    public float Heading { get; init; }

    /// <summary>When set, the start is this place and <see cref="Heading"/> is relative to its chain's heading there.</summary>
    public Place? From { get; init; }
}

public enum PieceKind
{
    Straight = 0,
    Curve = 1,
}

/// <summary>A straight of a length, or a curve of a radius through an angle to the left or right; either may climb.</summary>
public sealed class PieceDef
{
    public PieceKind Kind { get; init; }

    /// <summary>Straight: length in metres along the track.</summary>
    public float Length { get; init; }

    /// <summary>Curve: radius in metres.</summary>
    public float Radius { get; init; }

    /// <summary>Curve: angle turned in degrees.</summary>
    public float Angle { get; init; }

    public Side Turn { get; init; }

    /// <summary>Rise in percent of the horizontal run (negative falls).</summary>
    public float Grade { get; init; }

    /// <summary>Length along the track in metres: a curve's arc is its radius times its angle on the ground, lengthened by the grade.</summary>
    public float TrackLength => Kind == PieceKind.Straight
        ? Length
        : Radius * Angle * (MathF.PI / 180f) * MathF.Sqrt(1f + (Grade * Grade / 10000f));
}

/// <summary>
/// A switch at the end of a chain: the train goes on to the default branch unless the player throws it,
/// which sends it on to the thrown branch. The window is where the swipe is taken.
/// </summary>
public sealed class SwitchDef
{
    public string Name { get; init; } = string.Empty;

    /// <summary>The chain whose end is the switch.</summary>
    public string Chain { get; init; } = string.Empty;

    public string Default { get; init; } = string.Empty;

    public string Thrown { get; init; } = string.Empty;

    /// <summary>The side the thrown branch leaves to; the indicator shows it.</summary>
    public eDIRECTION_TO_CHANGE Direction { get; init; }

    /// <summary>When not None, the swipe that throws the switch (a "fake direction") instead of <see cref="Direction"/>.</summary>
    public eDIRECTION_TO_CHANGE FakeDirection { get; init; }

    public bool HasFakeDirection => FakeDirection != eDIRECTION_TO_CHANGE.None;

    /// <summary>The swipe the switch accepts.</summary>
    public eDIRECTION_TO_CHANGE Swipe => HasFakeDirection ? FakeDirection : Direction;

    /// <summary>The switch window on the incoming chain: enable volume at From, disable volume at To.</summary>
    public TrackRange Window { get; init; }

    /// <summary>Side of the line the indicator arrows stand on, at the window's start.</summary>
    public Side IndicatorSide { get; init; } = Side.Right;
}

public sealed class StationDef
{
    public string Name { get; init; } = string.Empty;

    public string Chain { get; init; } = string.Empty;

    /// <summary>Middle of the stop zone.</summary>
    public float At { get; init; }

    public Side Side { get; init; }

    /// <summary>Length of the stop volume; the engine must come to rest inside it.</summary>
    public float StopLength { get; init; } = 60f;

    public int PassengersLeft { get; init; }

    public int PassengersRight { get; init; }

    public bool Last { get; init; }

    /// <summary>Where the side volume (left or right platform) stands; null means 120 m before the stop zone.</summary>
    public float? SideTriggerAt { get; init; }

    public float PlatformLength { get; init; } = 120f;

    /// <summary>The station view ("StationViewLeft" or "StationViewRight" by <see cref="Side"/>); null means the default framing.</summary>
    public CameraPoseDef? View { get; init; }

    public float StopStart => At - (StopLength * 0.5f);

    public float StopEnd => At + (StopLength * 0.5f);

    public TrackRange StopZone => new(Chain, StopStart, StopEnd);

    /// <summary>The platform runs back from 10 m past the stop zone's far end, so a train stopped in the zone stands along it.</summary>
    public TrackRange Platform => new(Chain, StopEnd + 10f - PlatformLength, StopEnd + 10f);

    public int PassengersOnPlatform => Side == Side.Left ? PassengersLeft : PassengersRight;
}

/// <summary>The object that blocks the line beyond a station until the stop there is done.</summary>
public sealed class RoadBlockerDef
{
    public string Station { get; init; } = string.Empty;

    public string Chain { get; init; } = string.Empty;

    public float At { get; init; }
}

public sealed class SpeedSignDef
{
    /// <summary>The limits a sign can show, in speed points.</summary>
    public static readonly int[] PostedLimits = { 25, 30, 50, 60, 80, 100, 130, 150 };

    public string Chain { get; init; } = string.Empty;

    public float At { get; init; }

    public int Limit { get; init; }

    public Side Side { get; init; } = Side.Right;
}

/// <summary>A stretch where sounding the horn pays; often a level crossing, sometimes a dinosaur on the line.</summary>
public sealed class HornZoneDef
{
    public TrackRange Range { get; init; }

    /// <summary>Name of the dinosaur (behaviour hornFlee) that leaves the line when the horn sounds here.</summary>
    public string? Dino { get; init; }

    public CrossingDef? Crossing { get; init; }
}

/// <summary>A road crossing the line, optionally with gates and road traffic.</summary>
public sealed class CrossingDef
{
    /// <summary>Where the road crosses, on the horn zone's chain.</summary>
    public float At { get; init; }

    /// <summary>Angle between road and line in degrees (90 is square).</summary>
    public float Angle { get; init; } = 90f;

    public bool Gates { get; init; } = true;

    /// <summary>Where the gate-close volume stands; null means the horn zone's start.</summary>
    public float? GatesCloseAt { get; init; }

    public TrafficDef? Traffic { get; init; }

    public float RoadWidth { get; init; } = 7f;
}

/// <summary>Traffic started by a volume on the line: one AI train on waypoints, or road vehicles on paths.</summary>
public sealed class TrafficDef
{
    /// <summary>The start volume (AITrainStart for a train, AICarStart for vehicles).</summary>
    public TrackRef StartAt { get; init; }

    public AiTrainDef? Train { get; init; }

    public IReadOnlyList<VehicleDef> Vehicles { get; init; } = Array.Empty<VehicleDef>();
}

public sealed class AiTrainDef
{
    public int Cars { get; init; } = 3;

    /// <summary>Metres per second along the waypoints.</summary>
    public float Speed { get; init; } = 10f;

    /// <summary>Arrival radius of a waypoint.</summary>
    public float Radius { get; init; } = 1f;

    public bool Orient { get; init; } = true;

    public PathDef Path { get; init; } = new();

    /// <summary>When set, the AI train's bodies are tagged "Obstacle", so running into it is a crash.</summary>
    public bool Obstacle { get; init; } = true;
}

public enum VehicleKind
{
    Car = 0,
    Truck = 1,
    Tractor = 2,
}

public sealed class VehicleDef
{
    public VehicleKind Kind { get; init; }

    public PathDef Path { get; init; } = new();

    public float Speed { get; init; } = 8f;

    public float Delay { get; init; }

    public bool Obstacle { get; init; }
}

/// <summary>
/// A path of points: either listed, or sampled along a chain from one distance to another every
/// <see cref="Step"/> metres (both ends included).
/// </summary>
public sealed class PathDef
{
    public IReadOnlyList<Place> Points { get; init; } = Array.Empty<Place>();

    public TrackRange? Along { get; init; }

    public float Step { get; init; } = 10f;

    /// <summary>Height above the chain for a path along a chain.</summary>
    public float Up { get; init; }
}

/// <summary>A signal: the alert volume turns it red, the exit volume at the post costs XP while it is red.</summary>
public sealed class SignalDef
{
    public string Name { get; init; } = string.Empty;

    public string Chain { get; init; } = string.Empty;

    public float AlertAt { get; init; }

    /// <summary>The post and its exit volume.</summary>
    public float At { get; init; }

    public Side Side { get; init; } = Side.Right;

    /// <summary>Seconds from red to green.</summary>
    public float RedSeconds { get; init; } = 100f;

    /// <summary>The aspect the signal's arm is set to at the start.</summary>
    public e_TRAIN_SIGNAL Aspect { get; init; } = e_TRAIN_SIGNAL.Red;

    public TrafficDef? Traffic { get; init; }
}

public sealed class InstructionDef
{
    public string Chain { get; init; } = string.Empty;

    public float At { get; init; }

    public e_INSTRUCTION_TRIGGER Kind { get; init; }
}

public enum CameraZoneView
{
    /// <summary>The fixed trackside view ("BridgeView_1").</summary>
    Trackside = 0,

    /// <summary>No trackside camera: the zone holds the driver view.</summary>
    Driver = 1,
}

/// <summary>A stretch shown by a fixed trackside camera: entry volume at From, exit volume at To.</summary>
public sealed class CameraZoneDef
{
    public TrackRange Range { get; init; }

    public CameraZoneView View { get; init; }

    /// <summary>The camera anchor the zone uses (for a trackside view).</summary>
    public string Anchor { get; init; } = "BridgeView_1";
}

public enum ObstacleKind
{
    Buffer = 0,
    Rock = 1,
    Log = 2,
    Cart = 3,
    Fence = 4,
}

/// <summary>A solid thing that crashes the train; with a respawn point the player may continue from there.</summary>
public sealed class ObstacleDef
{
    public string Name { get; init; } = string.Empty;

    public ObstacleKind Kind { get; init; }

    public Place Place { get; init; }

    /// <summary>"Obstacle" or "DinoObstacle".</summary>
    public string Tag { get; init; } = "Obstacle";

    public TrackRef? Respawn { get; init; }
}

public enum DinoKind
{
    /// <summary>A large biped.</summary>
    Biped = 0,

    /// <summary>A long-necked quadruped.</summary>
    Longneck = 1,

    /// <summary>A small fast biped.</summary>
    Raptor = 2,

    /// <summary>A pterosaur.</summary>
    Ptera = 3,

    /// <summary>A low armoured grazer with a club tail.</summary>
    Armoured = 4,

    /// <summary>A horned, frilled grazer.</summary>
    Horned = 5,
}

public enum DinoBehaviour
{
    /// <summary>Stands or wanders (or flies) along its own path; never leaves on cue.</summary>
    Roam = 0,

    /// <summary>Walks to its target when the train reaches its trigger, rests, then runs to its end point.</summary>
    Cross = 1,

    /// <summary>Stands on the line until the horn sounds in its horn zone, then walks off the same way.</summary>
    HornFlee = 2,

    /// <summary>Fights its opponent when the trigger is reached; the weak one dies, the other runs off.</summary>
    Fight = 3,

    /// <summary>Chases the train between its trigger and its end trigger.</summary>
    Chase = 4,

    /// <summary>A small dinosaur of a chase that runs along its path when the trigger is reached.</summary>
    Flee = 5,
}

public sealed class DinosaurDef
{
    public string Name { get; init; } = string.Empty;

    public DinoKind Kind { get; init; }

    public DinoBehaviour Behaviour { get; init; }

    public Place Place { get; init; }

    /// <summary>Facing in degrees relative to the line's heading at its place (90 faces left across the line).</summary>
    public float Facing { get; init; } = 90f;

    /// <summary>The controller's start state.</summary>
    public Dino_State State { get; init; }

    /// <summary>The pose shown before the controller is switched on (a grazer shows Eat).</summary>
    public Dino_State Waiting { get; init; }

    public Place? Target { get; init; }

    public Place? End { get; init; }

    /// <summary>Metres per second, walking and running alike.</summary>
    public float Speed { get; init; } = 4f;

    public float StartDelay { get; init; }

    public float WaitTime { get; init; } = 1f;

    public TrackRef? Trigger { get; init; }

    public TrackRef? EndTrigger { get; init; }

    public string? Opponent { get; init; }

    public float FightTime { get; init; } = 8f;

    public bool Weak { get; init; }

    public PathDef? Path { get; init; }

    public bool Loop { get; init; } = true;

    /// <summary>A small fleeing dinosaur ends its path dead; a big one eats there.</summary>
    public bool Small { get; init; }

    /// <summary>When set, its body is tagged "DinoObstacle": meeting it crashes the train.</summary>
    public bool Obstacle { get; init; }
}

/// <summary>A rock that is set rolling when the train reaches its trigger.</summary>
public sealed class RockDef
{
    public string Name { get; init; } = string.Empty;

    public TrackRef Trigger { get; init; }

    public Place Place { get; init; }

    /// <summary>Where it rolls, in order; it comes to rest at the last point.</summary>
    public IReadOnlyList<Place> Path { get; init; } = Array.Empty<Place>();

    /// <summary>Diameter in metres.</summary>
    public float Size { get; init; } = 2.5f;

    public float Speed { get; init; } = 6f;

    public bool Obstacle { get; init; } = true;

    /// <summary>Where the train may continue from after meeting the rock (facing along its chain).</summary>
    public TrackRef? Respawn { get; init; }
}

/// <summary>A volume of a plain kind (None, DirectionChangeDisable, a station side, StaticCameraExit) placed by hand.</summary>
public sealed class ExtraTriggerDef
{
    /// <summary>The kinds a hand-placed volume may have: they act without a companion component or a value.</summary>
    public static readonly eTRIGGER_STATE[] AllowedKinds =
    {
        eTRIGGER_STATE.None, eTRIGGER_STATE.DirectionChangeDisable, eTRIGGER_STATE.LeftTrainStationTrigger,
        eTRIGGER_STATE.RightTrainStationTrigger, eTRIGGER_STATE.StaticCameraExit,
    };

    public string Chain { get; init; } = string.Empty;

    public float At { get; init; }

    public eTRIGGER_STATE Kind { get; init; }
}

/// <summary>A camera anchor: an eye place and either a place to look at or angles relative to the line.</summary>
public sealed class CameraPoseDef
{
    public Place Eye { get; init; }

    public Place? LookAt { get; init; }

    /// <summary>Degrees relative to the line's heading at the eye (positive turns left), used without <see cref="LookAt"/>.</summary>
    public float Yaw { get; init; }

    /// <summary>Degrees, positive looks up.</summary>
    public float Pitch { get; init; }
}

public sealed class SceneryDef
{
    /// <summary>0 bare to 1 dense forest.</summary>
    public float TreeDensity { get; init; } = 0.5f;

    /// <summary>0 flat to 1 steep hills either side of the line.</summary>
    public float Hills { get; init; } = 0.3f;

    public int Seed { get; init; } = 1;

    public IReadOnlyList<RiverDef> Rivers { get; init; } = Array.Empty<RiverDef>();

    public IReadOnlyList<TrackRange> Bridges { get; init; } = Array.Empty<TrackRange>();

    public IReadOnlyList<CuttingDef> Cuttings { get; init; } = Array.Empty<CuttingDef>();

    /// <summary>The names of <see cref="LevelLight"/> in the file, in order.</summary>
    public static readonly string[] LightNames = { "day", "morning", "noon", "evening", "fog", "night" };

    /// <summary>The time of day and the weather the level is played in.</summary>
    public LevelLight Light { get; init; }

    /// <summary>Landmarks that make the place known: towers, mills, ruins, arches, great trees.</summary>
    public IReadOnlyList<LandmarkDef> Landmarks { get; init; } = Array.Empty<LandmarkDef>();
}

/// <summary>The light a level is played in.</summary>
public enum LevelLight
{
    Day = 0,
    Morning = 1,
    Noon = 2,
    Evening = 3,
    Fog = 4,

    /// <summary>Night on the Lava lands: a black sky, lit by the lava and the train's lamps.</summary>
    Night = 5,
}

/// <summary>The kinds of landmark a level can stand beside its line.</summary>
public enum LandmarkKind
{
    WaterTower = 0,
    Windmill = 1,
    Lookout = 2,
    Ruin = 3,
    RockArch = 4,
    GiantTree = 5,
    Chapel = 6,
    Boulders = 7,
    Cottage = 8,
}

/// <summary>A landmark beside the line.</summary>
public sealed class LandmarkDef
{
    /// <summary>The names of <see cref="LandmarkKind"/> in the file, in order.</summary>
    public static readonly string[] KindNames = { "waterTower", "windmill", "lookout", "ruin", "rockArch", "giantTree", "chapel", "boulders", "cottage" };

    public LandmarkKind Kind { get; init; }

    public Place Place { get; init; }

    /// <summary>Degrees from the line's heading at its place.</summary>
    public float Facing { get; init; }

    public float Scale { get; init; } = 1f;
}

/// <summary>A river crossing the line (under a bridge).</summary>
public sealed class RiverDef
{
    public TrackRef Crossing { get; init; }

    public float Width { get; init; } = 12f;

    /// <summary>Angle between river and line in degrees.</summary>
    public float Angle { get; init; } = 90f;
}

/// <summary>A stretch where the line runs in a cutting: rock walls on one or both sides.</summary>
public sealed class CuttingDef
{
    public TrackRange Range { get; init; }

    public bool Left { get; init; } = true;

    public bool Right { get; init; } = true;
}
