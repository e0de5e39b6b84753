/*
 * Builds a small train and the helpers with which tests drive the rail physics and observe it. A
 * test first calls RailRig.Reset, because the world, the frame loop and the fixed step are static
 * state, then makes a track, constructs the rig on it and places its Consist. Run advances whole
 * frames; TorqueDriver feeds the wheels in LateUpdate, while StepCounter and ContactLog record
 * steps and contacts for later assertions. The masses and the radius are public so that tests can
 * work out expected speeds from the numbers the rig is built with.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tests.Physics;

/// <summary>A small train for the rail solver's tests: an engine car with four wheels, optional coaches.</summary>
internal sealed class RailRig
{
    public const float EngineMass = 1000f;
    public const float WheelMass = 100f;
    public const float WheelRadius = 0.5f;

    /// <summary>
    /// A colliderLength of zero or less, as by default, makes the engine's box as long as the car.
    /// A positive one changes only the box; the bogies stay at 0.3 of carLength either side of the
    /// centre.
    /// </summary>
    public RailRig(TrackGraph track, float carLength = 10f, int coaches = 0, float colliderLength = -1f)
    {
        Track = track;
        Engine = new GameObject("Engine");
        Engine.Tag = "Player";
        EngineBody = Engine.AddComponent<Rigidbody>();
        EngineBody.Mass = EngineMass;
        var box = Engine.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, colliderLength > 0f ? colliderLength : carLength);
        box.Center = new Vector3(0f, 2f, 0f);
        EngineCollider = box;
        Consist = Engine.AddComponent<Consist>();
        Consist.Track = track;
        Consist.AddCar(EngineBody, 0f, 0.3f * carLength, -0.3f * carLength);
        var wheels = new List<Rigidbody>();
        // The pair at negative z is the front one, since the cars face -Z.
        foreach (float z in new[] { -0.3f * carLength, 0.3f * carLength })
        {
            foreach (float x in new[] { -1f, 1f })
            {
                var w = new GameObject("Wheel", Engine.Transform);
                w.Transform.LocalPosition = new Vector3(x, WheelRadius, z);
                Rigidbody rb = w.AddComponent<Rigidbody>();
                rb.Mass = WheelMass;
                rb.AngularDrag = 0f;
                rb.MaxAngularVelocity = 50f;
                w.AddComponent<SphereCollider>().Radius = WheelRadius;
                Consist.AddWheel(rb, WheelRadius);
                wheels.Add(rb);
            }
        }

        Wheels = wheels.ToArray();
        for (int i = 0; i < coaches; i++)
        {
            var coach = new GameObject("Coach" + i);
            Rigidbody rb = coach.AddComponent<Rigidbody>();
            rb.Mass = 500f;
            var cb = coach.AddComponent<BoxCollider>();
            cb.Size = new Vector3(3f, 3f, carLength);
            cb.Center = new Vector3(0f, 2f, 0f);
            // With carLength 10 the first coach sits at -11 and the second at -22, which leaves a
            // gap of 1 between car lengths.
            Consist.AddCar(rb, -(i + 1) * (carLength + 1f), 0.3f * carLength, -0.3f * carLength);
            Coaches.Add(rb);
        }

        Driver = Engine.AddComponent<TorqueDriver>();
        Driver.Wheels = Wheels;
    }

    public TrackGraph Track { get; }

    public GameObject Engine { get; }

    public Rigidbody EngineBody { get; }

    public BoxCollider EngineCollider { get; }

    public Consist Consist { get; }

    public Rigidbody[] Wheels { get; }

    public List<Rigidbody> Coaches { get; } = new();

    public TorqueDriver Driver { get; }

    /// <summary>Effective mass of the engine and its four solid-disc wheels.</summary>
    public static float ExpectedEffectiveMass => EngineMass + (4f * (WheelMass + (0.5f * WheelMass)));

    public static void Reset(float fixedDt = 0.02f)
    {
        World.Reset();
        FrameLoop.Reset();
        Time.FixedDeltaTime = fixedDt;
    }

    /// <summary>
    /// Without a direction the line runs from the origin along -Z, so a point s along it has z =
    /// -s. Tests rely on this when they write world positions by hand.
    /// </summary>
    public static TrackGraph StraightLine(float length, out TrackPiece piece, Vector3? direction = null)
    {
        var g = new TrackGraph();
        piece = g.Add(TrackPiece.Straight("Line", Vector3.Zero, direction ?? -Vector3.UnitZ, length));
        return g;
    }

    public void SetDrag(float drag)
    {
        EngineBody.Drag = drag;
        foreach (Rigidbody w in Wheels)
        {
            w.Drag = drag;
        }
    }

    public static void Run(float frameDt, float seconds)
    {
        // Rounded, not truncated: 1/60 is inexact in a float, and a quotient just under a whole
        // number would lose a frame.
        int frames = (int)MathF.Round(seconds / frameDt);
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(frameDt);
        }
    }
}

/// <summary>Adds a torque about every wheel's axle each frame, after the frame's work, like the game's drive.</summary>
internal sealed class TorqueDriver : Behaviour
{
    public Rigidbody[] Wheels = Array.Empty<Rigidbody>();

    public float Torque;

    /// <summary>Frames left with torque; negative for no limit.</summary>
    public int FramesLeft = -1;

    protected override void LateUpdate()
    {
        // The count drops before the torque is applied, so FramesLeft = 3 gives three frames of
        // torque and the fourth returns here. A negative count is not decremented and so never
        // reaches zero.
        if (FramesLeft == 0)
        {
            return;
        }

        if (FramesLeft > 0)
        {
            FramesLeft--;
        }

        for (int i = 0; i < Wheels.Length; i++)
        {
            Wheels[i].AddRelativeTorque(new Vector3(Torque, 0f, 0f));
        }
    }
}

/// <summary>Counts fixed steps.</summary>
internal sealed class StepCounter : Behaviour
{
    public int Steps;

    protected override void FixedUpdate() => Steps++;
}

/// <summary>Records the contacts its object hears, in order.</summary>
internal sealed class ContactLog : Behaviour, ITriggerHandler, ICollisionHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Points and Normals grow together, one entry each per contact point, and are not cleared
    /// between collisions; the Last fields hold just the newest hit.
    /// </summary>
    public readonly List<Vector3> Points = new();
    public readonly List<Vector3> Normals = new();
    public string? LastTag;
    public Vector3 LastRelativeVelocity;
    public Vector3 PositionAtEvent;

    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.GameObject.Name);

    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Name);

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.GameObject.Name);
        LastTag = collision.Tag;
        LastRelativeVelocity = collision.RelativeVelocity;
        PositionAtEvent = Transform.Position;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            Points.Add(collision.GetContact(i).Point);
            Normals.Add(collision.GetContact(i).Normal);
        }
    }

    public void OnCollisionExit(Collision collision) => Events.Add("apart " + collision.GameObject.Name);

    /// <summary>
    /// The verb comes first in an event, so Count("enter") counts entries whatever the other object
    /// is called.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
