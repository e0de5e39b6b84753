using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Level;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Builder;

/// <summary>
/// Turns a loaded level file into the objects of one level under its "Level"+N object: the line
/// with its guide colliders, the trigger volumes with their records, the stations with their
/// passengers, signals, crossings, obstacles, the camera anchors, the HUD and the level controller,
/// each with the name the game looks it up by. Build the objects while the level's object is
/// inactive (the theme scene's level switch activates it), or in a scene that is still being built.
/// </summary>
public sealed partial class LevelBuilder
{
    private readonly LoadedLevel level;
    private readonly LevelFile data;
    private readonly TrackNetwork net;
    private readonly GameObject root;
    private readonly BuiltLevel built;
    private RailTrack rail = null!;

    private LevelBuilder(LoadedLevel level, GameObject root)
    {
        this.level = level;
        data = level.Data;
        net = level.Track;
        this.root = root;
        built = new BuiltLevel(root, level);
    }

    /// <summary>The name of a level's object: "Level" + its number.</summary>
    public static string RootName(int levelNumber) => LevelEnabler.NameFor(levelNumber);

    /// <summary>Builds the whole level under <paramref name="root"/> (normally "Level"+N).</summary>
    public static BuiltLevel Build(LoadedLevel level, GameObject root)
    {
        var b = new LevelBuilder(level, root);
        foreach (float _ in b.Parts())
        {
        }

        return b.built;
    }

    /// <summary>
    /// Builds the level a part at a time (the line, the stations, the scenery ...), yielding the share
    /// done after each part, so a loading page can show the build's progress; <paramref name="done"/>
    /// gets the result after the last part.
    /// </summary>
    public static IEnumerable<float> BuildInParts(LoadedLevel level, GameObject root, Action<BuiltLevel> done)
    {
        var b = new LevelBuilder(level, root);
        foreach (float share in b.Parts())
        {
            yield return share;
        }

        done(b.built);
    }

    private IEnumerable<float> Parts()
    {
        // the line first: everything else stands beside it
        // the scenery, by far the biggest part, is built in parts of its own
        Func<IEnumerable<float>>[] parts =
        [
            One(BuildTrack), One(BuildLevelData), One(BuildAnchors), One(BuildVolumes), One(BuildSwitches),
            BuildStations, One(BuildRoadBlockers), One(BuildSpeedSigns), One(BuildHornZones), One(BuildSignals),
            One(BuildObstacles), One(BuildDinosaurs), BuildScenery, One(LetSceneryGarbageGo), One(BuildCameraAndLight),
            One(BuildHud), One(BuildController), PrepareGpu,
        ];
        for (int i = 0; i < parts.Length; i++)
        {
            foreach (float share in parts[i]())
            {
                yield return (i + Math.Clamp(share, 0f, 1f)) / parts.Length;
            }

            yield return (i + 1) / (float)parts.Length;
        }

        Log.Info($"level builder: {data.FileName} built under \"{root.Name}\": {built.Volumes.Count} volumes, {data.Stations.Count} stations, {data.Switches.Count} switches");
    }

    /// <summary>A part built in one go.</summary>
    private static Func<IEnumerable<float>> One(Action part) => () => Once(part);

    private static IEnumerable<float> Once(Action part)
    {
        part();
        yield break;
    }

    /// <summary>The scenery's placement lists and mesh builders are garbage now; let it go before the rest.</summary>
    private static void LetSceneryGarbageGo() => Engine.Core.MemoryRelease.DuringBuild("building the scenery");

    /// <summary>
    /// With a window, every mesh of the level goes to the GPU while the level loads, the stand-ins
    /// of the land's distance bands with it, so driving along allocates nothing. The land's closer
    /// meshes are the exception: they are made and sent as the camera comes near, into records
    /// made now (empty until then, so nothing is sent for them here).
    /// </summary>
    private IEnumerable<float> PrepareGpu()
    {
        if (Engine.Loop.Application.IsHeadless)
        {
            yield break;
        }

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (SceneryLod lod in root.GetComponentsInChildren<SceneryLod>())
        {
            foreach (ChunkLod c in lod.Chunks)
            {
                SceneRenderer.Prepare(c.Near);
                SceneRenderer.Prepare(c.Middle);
                SceneRenderer.Prepare(c.Far);
            }
        }

        // a few dozen milliseconds a frame: a texture's first upload compiles the GL's mipmap
        // programs, which alone takes most of that
        int cursor = 0;
        int n = 0;
        while (!SceneRenderer.PrepareSome(ref cursor, GpuSliceMs, ref n))
        {
            yield return 0.5f;
        }

        Log.Info($"level builder: {data.FileName}: {n} meshes on the GPU ({SceneRenderer.MeshBytesOnGpu / (1024.0 * 1024.0):0.0} MB of vertex and index data in all) in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }

    /// <summary>The GPU work of one frame of a stepped build.</summary>
    private const double GpuSliceMs = 25;

    // ---- small helpers ---------------------------------------------------------------------

    /// <summary>A new object under <paramref name="parent"/> (the level's object when null).</summary>
    private GameObject Obj(string name, Transform? parent = null) => new(name, parent ?? root.Transform);

    /// <summary>A new object standing on the line at <paramref name="at"/> on <paramref name="chain"/>, upright, facing along it.</summary>
    private GameObject OnLine(string name, string chain, float at, float right = 0f, float up = 0f, Transform? parent = null)
    {
        GameObject go = Obj(name, parent);
        TrackPose pose = net.PoseAt(chain, at);
        go.Transform.SetPositionAndRotation(pose.Offset(right, up), pose.LevelRotation);
        return go;
    }

    private static BoxCollider Box(GameObject go, Vector3 size, Vector3 center, bool trigger)
    {
        BoxCollider c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.IsTrigger = trigger;
        return c;
    }

    private Vector3 Resolve(Place p) => net.Resolve(p);
}

/// <summary>What the builder made for one level, for the pieces of the game that need to find them again (the autopilot, tests).</summary>
public sealed class BuiltLevel
{
    internal BuiltLevel(GameObject root, LoadedLevel level)
    {
        Root = root;
        Level = level;
    }

    public GameObject Root { get; }

    public LoadedLevel Level { get; }

    public LevelTrack Track { get; internal set; } = null!;

    public LevelData Data { get; internal set; } = null!;

    public GamePlayManager? Controller { get; internal set; }

    /// <summary>The level's dinosaurs and rocks.</summary>
    public RaptorRails.Dino.DinoSet? Dinosaurs { get; internal set; }

    /// <summary>The gameplay camera ("Main Camera").</summary>
    public GameObject Camera { get; internal set; } = null!;

    /// <summary>Every trigger volume, in the order of <see cref="LevelTriggers.Build"/>.</summary>
    public List<BuiltVolume> Volumes { get; } = new();

    /// <summary>The stop volume of each station.</summary>
    public List<Collider> StationStops { get; } = new();

    /// <summary>The road blocker beyond each station (none beyond the last).</summary>
    public List<GameObject?> RoadBlockers { get; } = new();

    /// <summary>Passengers of each station by side.</summary>
    public List<StationCharacters> Passengers { get; } = new();

    /// <summary>The track object of each switch's default branch and thrown branch, in the order of the switches.</summary>
    public List<(GameObject Current, GameObject New)> SwitchPieces { get; } = new();

    /// <summary>The obstacles by name.</summary>
    public Dictionary<string, GameObject> Obstacles { get; } = new(StringComparer.Ordinal);

    /// <summary>The signals' alert volumes, in the order of the file.</summary>
    public List<GameObject> SignalVolumes { get; } = new();

    /// <summary>The signals, in the order of the file.</summary>
    public List<RaptorRails.Train.Signals.TrainSignalController> Signals { get; } = new();

    /// <summary>The switches, in the order the train meets them.</summary>
    public List<RaptorRails.Train.Switching.TrackChangeHandler> Switches { get; } = new();
}

/// <summary>One trigger volume as built: where it came from and its object.</summary>
public readonly record struct BuiltVolume(TriggerVolume Volume, GameObject Object, Collider Collider);
