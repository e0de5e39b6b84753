using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Engine.Tween;
using RaptorRails.Content.Art.Dinos;
using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Dino;

/// <summary>One built dinosaur: its object and the parts the game and the tests reach.</summary>
public sealed class DinoParts
{
    internal DinoParts(GameObject root, DinoKind kind, DinoBehaviour behaviour, Behaviour controller, Animator animator, IAnimationRig rig, DinoSkeleton skeleton)
    {
        Root = root;
        Kind = kind;
        Behaviour = behaviour;
        Controller = controller;
        Animator = animator;
        Rig = rig;
        Skeleton = skeleton;
    }

    /// <summary>The dinosaur's object: the game moves and turns it; a horn zone names it.</summary>
    public GameObject Root { get; }

    public DinoKind Kind { get; }

    public DinoBehaviour Behaviour { get; }

    /// <summary>
    /// The game component: <see cref="DinoRoam"/> or <see cref="Ptera_Controller"/> (roam),
    /// <see cref="Dinos_Controller"/> (cross), <see cref="DinoRunaway"/> (horn), <see cref="DinoFightController"/>,
    /// <see cref="DinoChaseController"/>, <see cref="DinoChaseSmallDino"/> (flee).
    /// </summary>
    public Behaviour Controller { get; }

    public Animator Animator { get; }

    /// <summary>A <see cref="DinoRig"/>, or a <see cref="PteraRig"/> for a pterosaur.</summary>
    public IAnimationRig Rig { get; }

    public DinoSkeleton Skeleton { get; }

    /// <summary>The solid box the train crashes into (tagged "DinoObstacle"), or null when it is no obstacle.</summary>
    public BoxCollider? Body { get; internal set; }

    /// <summary>The path it roams or flees along, when it has one.</summary>
    public PathMover? Mover { get; internal set; }

    /// <summary>The point it walks to and the point it runs off to (beside it, not under it: it leaves them behind).</summary>
    public GameObject? Target { get; internal set; }

    public GameObject? End { get; internal set; }

    /// <summary>The volumes that start its scene (a crossing, a fight, a chase and its end, a flight).</summary>
    public List<GameObject> Triggers { get; } = new();
}

/// <summary>Every dinosaur and rock of a level, by name.</summary>
public sealed class DinoSet
{
    public Dictionary<string, DinoParts> ByName { get; } = new(StringComparer.Ordinal);

    public List<DinoParts> All { get; } = new();

    public List<GameObject> Rocks { get; } = new();

    /// <summary>The dinosaur of that name, or null.</summary>
    public GameObject? Find(string? name) => name != null && ByName.TryGetValue(name, out DinoParts? p) ? p.Root : null;
}

/// <summary>
/// Makes dinosaurs: the model with its bones and rig, its animation controller, the game component
/// its behaviour asks for, and for an obstacle the solid box tagged "DinoObstacle" that the train
/// crashes into. <see cref="Create"/> makes one at a place; <see cref="BuildLevel"/> makes every
/// dinosaur and rock of a level file with their points, paths and starting volumes.
/// </summary>
public static class DinoFactory
{
    /// <summary>The tag of a dinosaur the train crashes into.</summary>
    public const string DinoObstacleTag = "DinoObstacle";

    /// <summary>The tag of a rock the train crashes into.</summary>
    public const string ObstacleTag = "Obstacle";

    /// <summary>Size of a starting volume across the line, above it and along it.</summary>
    public static readonly Vector3 TriggerSize = new(10f, 8f, 2f);

    /// <summary>
    /// Makes one dinosaur standing at <paramref name="position"/>, turned <paramref name="heading"/>
    /// degrees (0 faces −Z, positive turns left), under <paramref name="parent"/>. Controllers that a
    /// volume or the horn switches on (cross, horn, fight, flee) start switched off, the creature
    /// showing <paramref name="waiting"/> until then. <paramref name="obstacle"/> defaults to true for
    /// a dinosaur on the line in a horn zone.
    /// </summary>
    public static DinoParts Create(DinoKind kind, DinoBehaviour behaviour, Vector3 position, float heading, Transform? parent,
        string? name = null, bool? obstacle = null, Dino_State state = Dino_State.Idle, Dino_State? waiting = null)
    {
        var root = new GameObject(name ?? kind.ToString(), parent);
        root.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, heading, 0f));
        DinoSkeleton sk = DinoModels.Build(kind, root);
        Animator animator = root.AddComponent<Animator>();

        IAnimationRig rig;
        float seed = Rng.Value;
        if (kind == DinoKind.Ptera)
        {
            PteraRig pr = root.AddComponent<PteraRig>();
            pr.Bind(sk, seed);
            rig = pr;
        }
        else
        {
            DinoRig dr = root.AddComponent<DinoRig>();
            dr.Bind(sk, seed);
            rig = dr;
        }

        animator.AddRig(rig);

        Behaviour controller = kind == DinoKind.Ptera ? AddPtera(root, state) : AddController(root, behaviour, state);
        Dino_State shown = controller.Enabled ? state : (waiting ?? state);
        animator.SetInteger(DinoAnim.AnimCount, (int)shown);

        var parts = new DinoParts(root, kind, behaviour, controller, animator, rig, sk);
        if (obstacle ?? behaviour == DinoBehaviour.HornFlee)
        {
            root.Tag = DinoObstacleTag;
            BoxCollider box = root.AddComponent<BoxCollider>();
            box.Center = sk.BoundsCenter;
            box.Size = sk.BoundsSize;
            parts.Body = box;
        }

        return parts;
    }

    private static Behaviour AddController(GameObject root, DinoBehaviour behaviour, Dino_State state)
    {
        switch (behaviour)
        {
            case DinoBehaviour.Cross:
                return Off(root.AddComponent(new Dinos_Controller { m_CurrentDinoState = state }));
            case DinoBehaviour.HornFlee:
                return Off(root.AddComponent(new DinoRunaway { m_CurrentDinoState = state }));
            case DinoBehaviour.Fight:
                return Off(root.AddComponent(new DinoFightController { m_CurrentDinoState = state }));
            case DinoBehaviour.Chase:
                return root.AddComponent(new DinoChaseController { m_CurrentDinoState = state });
            case DinoBehaviour.Flee:
                return Off(root.AddComponent(new DinoChaseSmallDino { m_CurrentDinoState = state }));
            default:
                return root.AddComponent(new DinoRoam { m_CurrentDinoState = state });
        }
    }

    private static Behaviour AddPtera(GameObject root, Dino_State state) =>
        root.AddComponent(new Ptera_Controller
        {
            m_CurrentPteraState = state is Dino_State.Normal_Dead or Dino_State.HeadShot_Dead ? PteraState.Dead : PteraState.Fly,
        });

    private static Behaviour Off(Behaviour b)
    {
        b.Enabled = false;
        return b;
    }

    // ---- from a level file ----------------------------------------------------------------

    /// <summary>
    /// Makes every dinosaur and rock of <paramref name="level"/> under <paramref name="parent"/>: each
    /// creature with its points, its path, its starting volumes and its opponent, each rock hidden until
    /// its volume is reached. A horn zone's record then names its dinosaur with <see cref="DinoSet.Find"/>.
    /// </summary>
    public static DinoSet BuildLevel(LevelFile level, TrackNetwork net, Transform parent)
    {
        var set = new DinoSet();
        foreach (DinosaurDef d in level.Dinosaurs)
        {
            DinoParts p = Build(d, net, parent);
            set.All.Add(p);
            set.ByName[d.Name] = p;
        }

        // a fight's volume stands with the first of the pair and starts both
        foreach (DinosaurDef d in level.Dinosaurs)
        {
            if (d.Behaviour != DinoBehaviour.Fight || d.Trigger is not { } at || d.Opponent == null)
            {
                continue;
            }

            DinoParts me = set.ByName[d.Name];
            GameObject vol = Volume(d.Name + "_FightTrigger", net, at, parent);
            vol.AddComponent(new DinofightTrigger { Dino1 = me.Root, Dino2 = set.Find(d.Opponent) });
            me.Triggers.Add(vol);
        }

        foreach (RockDef r in level.Rocks)
        {
            set.Rocks.Add(RockFactory.Build(r, net, parent));
        }

        return set;
    }

    /// <summary>Makes one dinosaur of a level file, with its points, path and starting volumes (a fight's opponent is joined by <see cref="BuildLevel"/>).</summary>
    public static DinoParts Build(DinosaurDef d, TrackNetwork net, Transform parent)
    {
        TrackPose pose = net.PoseAt(d.Place.Track);
        Vector3 at = net.Resolve(d.Place);
        bool roamPath = d.Behaviour == DinoBehaviour.Roam && d.Path != null && d.Kind != DinoKind.Ptera;
        Dino_State state = roamPath && d.State is not (Dino_State.Walk or Dino_State.Run) ? Dino_State.Walk : d.State;
        DinoParts p = Create(d.Kind, d.Behaviour, at, pose.Heading + d.Facing, parent, d.Name, d.Obstacle, state, d.Waiting);
        if (p.Rig is PteraRig pr)
        {
            pr.GroundY = net.Resolve(d.Place with { Up = 0f }).Y;
        }

        if (d.Target is { } target)
        {
            p.Target = Marker(d.Name + "_Target", net.Resolve(target), parent);
        }

        if (d.End is { } end)
        {
            p.End = Marker(d.Name + "_End", net.Resolve(end), parent);
        }

        switch (p.Controller)
        {
            case DinoWalker w:
                w.Target = p.Target;
                w.Endpoint = p.End;
                w.mf_WalkSpeed = d.Speed;
                w.mf_RunSpeed = d.Speed;
                w.mf_StartDelay = d.StartDelay;
                w.mf_WaitTime = d.WaitTime;
                if (w is DinoFightController f)
                {
                    f.mf_Fighttime = d.FightTime;
                    f.WeakDino = d.Weak;
                }

                break;
            case DinoChaseController c:
                c.mf_WalkSpeed = d.Speed;
                c.mf_RunSpeed = d.Speed;
                c.mf_StartDelay = d.StartDelay;
                break;
            case DinoChaseSmallDino s:
                s.mf_StartDelay = d.StartDelay;
                s.mf_WalkSpeed = d.Speed;
                s.BigDino = !d.Small;
                s.SmallDino = d.Small;
                break;
            case DinoRoam r:
                r.mf_WalkSpeed = d.Speed;
                break;
        }

        if (d.Path != null)
        {
            List<Vector3> points = net.Resolve(d.Path);
            p.Mover = d.Behaviour == DinoBehaviour.Flee ? FleePath(p, points, d, parent) : RoamPath(p, points, d, at, state);
        }

        switch (d.Behaviour)
        {
            case DinoBehaviour.Cross when d.Trigger is { } t:
                p.Triggers.Add(Volume(d.Name + "_Trigger", net, t, parent, v => v.AddComponent(new DinoTrigger { Dino = p.Root })));
                break;
            case DinoBehaviour.Chase:
                if (d.Trigger is { } start)
                {
                    p.Triggers.Add(Volume(d.Name + "_ChaseTrigger", net, start, parent, v => v.AddComponent(new DinochaseTrigger { Dino = p.Root })));
                }

                if (d.EndTrigger is { } stop)
                {
                    p.Triggers.Add(Volume(d.Name + "_ChaseEndTrigger", net, stop, parent, v => v.AddComponent(new DinochaseEndTrigger { Dino = p.Root })));
                }

                break;
            case DinoBehaviour.Flee when d.Trigger is { } go:
                p.Triggers.Add(Volume(d.Name + "_FleeTrigger", net, go, parent, v => v.AddComponent(new DinochaseDinoTrigger { Dino = new GameObject?[] { p.Root } })));
                break;
        }

        return p;
    }

    /// <summary>A roamer walks (or flies) its path round and round, closed back to where it stands; at the end of an open one it stops and shows its own state.</summary>
    private static PathMover RoamPath(DinoParts p, List<Vector3> points, DinosaurDef d, Vector3 at, Dino_State walking)
    {
        PathMover m = p.Root.AddComponent(new PathMover
        {
            Speed = MathF.Max(0.1f, d.Speed),
            Loop = d.Loop ? LoopType.Loop : LoopType.None,
            OrientToPath = true,
            LookAhead = 2f,
            StartFromCurrentPosition = false,
            Curved = true,
        });
        AddDistinct(m.Points, at);
        foreach (Vector3 q in points)
        {
            AddDistinct(m.Points, q);
        }

        if (d.Loop)
        {
            AddDistinct(m.Points, at);
        }

        if (!d.Loop && p.Controller is DinoRoam roam)
        {
            Dino_State rest = d.State is Dino_State.Walk or Dino_State.Run ? Dino_State.Idle : d.State;
            m.ReachedEnd += _ => roam.m_CurrentDinoState = rest;
        }

        if (p.Controller is DinoRoam r)
        {
            r.m_CurrentDinoState = walking;
        }

        m.StartMoving();
        return m;
    }

    /// <summary>A fleeing dinosaur's path waits for its volume; the end of the path is where it stops.</summary>
    private static PathMover FleePath(DinoParts p, List<Vector3> points, DinosaurDef d, Transform parent)
    {
        PathMover m = p.Root.AddComponent(new PathMover
        {
            Speed = MathF.Max(0.1f, d.Speed),
            Loop = LoopType.None,
            OrientToPath = true,
            LookAhead = 1.5f,
            StartFromCurrentPosition = true,
            PlayOnEnable = true,
        });
        m.Points.AddRange(points);
        m.Enabled = false;
        if (points.Count > 0 && p.Controller is DinoChaseSmallDino s)
        {
            p.End = Marker(d.Name + "_PathEnd", points[^1], parent);
            s._target = p.End;
        }

        return m;
    }

    private static void AddDistinct(List<Vector3> into, Vector3 q)
    {
        if (into.Count == 0 || Vector3.DistanceSquared(into[^1], q) > 0.01f)
        {
            into.Add(q);
        }
    }

    private static GameObject Marker(string name, Vector3 at, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>A starting volume across the line at a track point: a trigger box that anything entering sets off.</summary>
    internal static GameObject Volume(string name, TrackNetwork net, TrackRef at, Transform parent, Action<GameObject>? add = null)
    {
        TrackPose pose = net.PoseAt(at);
        var go = new GameObject(name, parent);
        go.Transform.SetPositionAndRotation(pose.Position, pose.LevelRotation);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = TriggerSize;
        box.Center = new Vector3(0f, (TriggerSize.Y * 0.5f) - 1f, 0f);
        box.IsTrigger = true;
        add?.Invoke(go);
        return go;
    }
}
