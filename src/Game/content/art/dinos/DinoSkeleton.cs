using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.Dinos;

/// <summary>
/// How a creature moves: stride lengths, step cadence when it walks on the spot, how long each foot
/// stays down, step height, body bob and sway, tail swing, head look and how fast its body follows a
/// turn. Lengths in metres, angles in degrees, rates in cycles (or degrees) per second.
/// </summary>
public sealed record DinoGait
{
    public float WalkStride { get; init; } = 3f;

    public float RunStride { get; init; } = 5f;

    /// <summary>Leg cycles a second when the creature walks without going anywhere (and the least it takes moving).</summary>
    public float WalkRate { get; init; } = 0.8f;

    public float RunRate { get; init; } = 1.4f;

    /// <summary>Share of a cycle each foot is on the ground.</summary>
    public float WalkDuty { get; init; } = 0.62f;

    public float RunDuty { get; init; } = 0.4f;

    public float StepHeight { get; init; } = 0.3f;

    public float RunStepHeight { get; init; } = 0.6f;

    public float Bob { get; init; } = 0.06f;

    public float RunBob { get; init; } = 0.15f;

    public float Sway { get; init; } = 3f;

    public float TailSwing { get; init; } = 10f;

    public float HeadLook { get; init; } = 30f;

    public float BreathRate { get; init; } = 0.35f;

    /// <summary>How fast the body swings round to a new heading.</summary>
    public float TurnRate { get; init; } = 150f;

    /// <summary>Forward lean of the body when running.</summary>
    public float RunLean { get; init; } = -6f;
}

/// <summary>One leg: its three bones, lengths and where in the gait it steps.</summary>
public sealed class DinoLeg
{
    public DinoLeg(Transform thigh, Transform shin, Transform foot, Vector3 hip, float thighLength, float shinLength, Vector3 ankle, float phase, float bend, bool front)
    {
        Thigh = thigh;
        Shin = shin;
        Foot = foot;
        Hip = hip;
        ThighLength = thighLength;
        ShinLength = shinLength;
        Ankle = ankle;
        Phase = phase;
        Bend = bend;
        Front = front;
    }

    public Transform Thigh { get; }

    public Transform Shin { get; }

    public Transform Foot { get; }

    /// <summary>The hip (or shoulder) in the body's frame.</summary>
    public Vector3 Hip { get; }

    public float ThighLength { get; }

    public float ShinLength { get; }

    /// <summary>The ankle relative to the point where the foot meets the ground, in the model's frame.</summary>
    public Vector3 Ankle { get; }

    /// <summary>Where in the gait cycle this foot lands, 0 to 1.</summary>
    public float Phase { get; }

    /// <summary>+1: the knee points forward (a hind leg); −1: backward (a front leg's elbow).</summary>
    public float Bend { get; }

    public bool Front { get; }

    /// <summary>−1 for a left leg, +1 for a right one.</summary>
    public float Side => Hip.X < 0f ? -1f : 1f;

    /// <summary>Where the foot stands at rest, in the model's frame (set by the model builder).</summary>
    public Vector3 Neutral { get; internal set; }
}

/// <summary>
/// The bones of a built creature and the measures its rig needs. The model hangs under the root:
/// root (moved by the game) → "Model" (the body's turn and fall) → "Body" (at the hips) → neck,
/// head and jaw forward (−Z), tail backward (+Z), legs down.
/// </summary>
public sealed class DinoSkeleton
{
    public DinoSkeleton(DinoKind kind, Transform root, Transform model, Transform body)
    {
        Kind = kind;
        Root = root;
        Model = model;
        Body = body;
    }

    public DinoKind Kind { get; }

    public Transform Root { get; }

    public Transform Model { get; }

    public Transform Body { get; }

    /// <summary>The body's rest position in the model's frame.</summary>
    public Vector3 BodyRest { get; internal set; }

    public Transform[] Neck { get; internal set; } = Array.Empty<Transform>();

    public Quaternion[] NeckRest { get; internal set; } = Array.Empty<Quaternion>();

    public Transform? Head { get; internal set; }

    public Quaternion HeadRest { get; internal set; } = Quaternion.Identity;

    public Transform? Jaw { get; internal set; }

    public Quaternion JawRest { get; internal set; } = Quaternion.Identity;

    public Transform[] Tail { get; internal set; } = Array.Empty<Transform>();

    public Quaternion[] TailRest { get; internal set; } = Array.Empty<Quaternion>();

    public DinoLeg[] Legs { get; internal set; } = Array.Empty<DinoLeg>();

    /// <summary>Wings of a flyer: inner and outer bone each side, left first.</summary>
    public Transform[] Wings { get; internal set; } = Array.Empty<Transform>();

    public DinoGait Gait { get; internal set; } = new();

    /// <summary>Half the body's width: a toppled creature rests on its side at this height.</summary>
    public float HalfWidth { get; internal set; }

    /// <summary>Height of the hips above the ground.</summary>
    public float HipHeight { get; internal set; }

    /// <summary>The body's box (without the thin tail tip), in the model's frame: the obstacle collider.</summary>
    public Vector3 BoundsCenter { get; internal set; }

    public Vector3 BoundsSize { get; internal set; }

    public List<MeshRenderer> Renderers { get; } = new();

    public int TriangleCount { get; internal set; }
}
