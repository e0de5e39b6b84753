using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;
using Game.Tests.Level;
using RaptorRails.Train.Yard;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Triggers;

namespace Game.Tests.Train;

/// <summary>
/// A real train of the yard on a long straight line, in a small level with its controller and HUD
/// (the level team's <see cref="LevelRig"/>): the level creates the train at "TrainPos", the bench
/// puts it on the rails and, unless told otherwise, ends the opening tour so the level is driven.
/// The throttle is the HUD's slider, as the player's.
/// </summary>
internal sealed class TrainBench : IDisposable
{
    public const float Frame = LevelRig.Frame;

    public TrainBench(int train = 0, float lineLength = 4000f, float startAt = 100f, bool drive = true, int stops = 3, int level = 99, bool camera = false)
    {
        Rig = new LevelRig(level: level, stops: stops, start: false, train: TrainTemplates.Of(train), camera: camera);
        TrainMovementScript.Instance = null;
        TrainCollisionHandler.mee = null;
        Rig.Step();
        Graph = new TrackGraph();
        Line = Graph.Add(TrackPiece.Straight("Line", Vector3.Zero, -Vector3.UnitZ, lineLength));
        Root = Rig.Manager._CurrentTrainObject ?? throw new InvalidOperationException("the level made no train");
        Train = Root.GetComponent<TrainMovementScript>()!;
        Consist = Root.GetComponent<Consist>()!;
        Engine = Root.GetComponent<TrainCollisionHandler>()!;
        Consist.Track = Graph;
        Consist.Place(Line, startAt);
        if (drive && camera)
        {
            // the camera's opening tour hands the level over to driving
            RunUntil(() => GlobalVariables.mGameState == eGAME_STATE.GamePlay, 5f);
        }
        else if (drive)
        {
            Rig.EndTour();
        }
    }

    public LevelRig Rig { get; }

    public GamePlayManager Manager => Rig.Manager;

    public TrackGraph Graph { get; }

    public TrackPiece Line { get; }

    public GameObject Root { get; }

    public TrainMovementScript Train { get; }

    public Consist Consist { get; }

    public TrainCollisionHandler Engine { get; }

    public Rigidbody Wheel0 => Train._WheelRigidBodys[0]!;

    /// <summary>The throttle, set on the HUD's slider as a player would.</summary>
    public float Throttle
    {
        set
        {
            Rig.Parts.Throttle.Value = value;
            Manager.f_DiffInSpeed = value;
        }
    }

    /// <summary>The HUD's brake button (the level hands it its desk when it starts).</summary>
    public static TrainBreakScript BrakeButton() =>
        GameObject.Find(HudNames.Brake)?.GetComponent<TrainBreakScript>() ?? throw new InvalidOperationException("no brake button on the HUD");

    /// <summary>The world point <paramref name="metres"/> along the line.</summary>
    public Vector3 At(float metres) => Line.PositionAt(metres);

    /// <summary>Where the train's engine is along the line.</summary>
    public float EngineAt => Line.Nearest(Root.Transform.Position, out _);

    public static eGAME_STATE State
    {
        get => GlobalVariables.mGameState;
        set => GlobalVariables.mGameState = value;
    }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(dt);
        }
    }

    public void Run(float seconds, float dt = Frame) => Step((int)MathF.Ceiling((seconds / dt) - 1e-4f), dt);

    /// <summary>Runs until the condition holds, at most <paramref name="seconds"/>; returns the seconds it took, or -1.</summary>
    public float RunUntil(Func<bool> done, float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return i * dt;
            }

            FrameLoop.Tick(dt);
        }

        return done() ? frames * dt : -1f;
    }

    /// <summary>A box volume across the line from <paramref name="from"/> to <paramref name="to"/> metres, like the level builder's.</summary>
    public GameObject Volume(string name, float from, float to, bool trigger = true, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        Vector3 a = At(from);
        Vector3 b = At(to);
        go.Transform.Position = (a + b) * 0.5f;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 8f, MathF.Max(Vector3.Distance(a, b), 0.5f));
        box.Center = new Vector3(0f, 3f, 0f);
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A trigger volume carrying a record of that kind.</summary>
    public TriggerPropertiesForTrain Record(eTRIGGER_STATE kind, float from, float to, int limit = 0)
    {
        GameObject go = Volume(kind + "_" + from, from, to);
        return go.AddComponent(new TriggerPropertiesForTrain { mTriggerState = kind, SpeedLimit = limit });
    }

    public void Dispose()
    {
        TrainMovementScript.Instance = null;
        TrainCollisionHandler.mee = null;
        Rig.Dispose();
    }
}
