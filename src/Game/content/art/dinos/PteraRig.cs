using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Core;
using RaptorRails.Dino;

namespace RaptorRails.Content.Art.Dinos;

/// <summary>
/// Poses a pterosaur from "PteraCount": flying, it beats its wings for a while and then glides, the
/// outer wing trailing the inner, the body rising against each downstroke and banking into its turns;
/// dead, it folds its wings, drops nose first to <see cref="GroundY"/> and lies there wings spread.
/// Runs on the controller's clock. Nothing here allocates after it is made.
/// </summary>
public sealed class PteraRig : Component, IAnimationRig
{
    /// <summary>Wing beats a second at playback speed 1.</summary>
    public const float FlapRate = 1.25f;

    /// <summary>Seconds of one beat-and-glide round.</summary>
    public const float FlightRound = 7f;

    private const float Gravity = 9.81f;

    private DinoSkeleton skeleton = null!;
    private bool started;
    private Vector3 lastPosition;
    private float lastYaw;
    private float bank;
    private float climb;
    private float deadTime;
    private float dead;

    public DinoSkeleton Skeleton => skeleton;

    public float Seed { get; set; }

    /// <summary>World height of the ground a dead flyer falls to where the level has no drawn land; NaN: it folds up where it is.</summary>
    public float GroundY { get; set; } = float.NaN;

    public PteraState State { get; private set; }

    /// <summary>How far the body has dropped below its flight path, in metres.</summary>
    public float Drop { get; private set; }

    /// <summary>How far the wing beat is in (1) or out (0, gliding).</summary>
    public float Beat { get; private set; }

    public void Bind(DinoSkeleton sk, float seed)
    {
        skeleton = sk;
        Seed = seed;
    }

    public void Evaluate(Animator animator, float dt)
    {
        if (skeleton == null)
        {
            return;
        }

        float step = MathF.Abs(dt);
        State = animator.GetInteger(DinoAnim.PteraCount) == (int)PteraState.Dead ? PteraState.Dead : PteraState.Fly;
        Transform root = skeleton.Root;
        Vector3 pos = root.Position;
        float yaw = DinoRig.YawOf(root.Rotation);
        if (!started)
        {
            started = true;
            lastPosition = pos;
            lastYaw = yaw;
        }

        // bank into turns and pitch with the climb, both eased
        float turnRate = step > 1e-6f ? Mathx.DeltaAngle(lastYaw, yaw) / step : 0f;
        float rise = step > 1e-6f ? (pos.Y - lastPosition.Y) / step : 0f;
        lastYaw = yaw;
        lastPosition = pos;
        float ease = MathF.Min(1f, step * 3f);
        bank += (Math.Clamp(-turnRate * 0.6f, -35f, 35f) - bank) * ease;
        climb += (Math.Clamp(rise * 4f, -20f, 20f) - climb) * ease;

        if (State == PteraState.Dead)
        {
            deadTime += step;
        }
        else
        {
            deadTime = 0f;
        }

        dead = Mathx.MoveTowards(dead, State == PteraState.Dead ? 1f : 0f, step / 0.4f);

        float t = animator.Time + (Seed * FlightRound);
        float round = DinoPoses.Frac(t / FlightRound);
        Beat = DinoPoses.SmoothStep(0f, 0.06f, round) * (1f - DinoPoses.SmoothStep(0.5f, 0.6f, round));
        float w = MathF.Sin(MathF.PI * 2f * FlapRate * t);
        float wLag = MathF.Sin((MathF.PI * 2f * FlapRate * t) - 0.9f);
        float innerFly = 6f + (34f * Beat * w);
        float outerFly = 3f + (22f * Beat * wLag) - (4f * (1f - Beat));
        float sweepFly = -6f * Beat * MathF.Cos(MathF.PI * 2f * FlapRate * t);
        float bodyBob = -0.14f * Beat * MathF.Sin((MathF.PI * 2f * FlapRate * t) - 0.3f);

        // dead: fall with gravity to the ground, wings folded on the way down, spread once it lies there
        Drop = 0f;
        float landed = 0f;
        float groundY = WorldGround.Current?.Field is { } field ? field.HeightAt(pos.X, pos.Z) : GroundY;
        if (deadTime > 0f && !float.IsNaN(groundY))
        {
            float height = MathF.Max(0f, pos.Y - groundY - 0.25f);
            float fall = 0.5f * Gravity * deadTime * deadTime;
            Drop = MathF.Min(fall, height);
            float tFall = MathF.Sqrt(2f * height / Gravity);
            landed = DinoPoses.SmoothStep(tFall, tFall + 0.35f, deadTime);
        }

        float innerDead = Mathx.LerpUnclamped(-35f, -4f, landed);
        float outerDead = Mathx.LerpUnclamped(70f, -2f, landed);
        float inner = Mathx.LerpUnclamped(innerFly, innerDead, dead);
        float outer = Mathx.LerpUnclamped(outerFly, outerDead, dead);
        float sweep = Mathx.LerpUnclamped(sweepFly, 15f * (1f - landed), dead);
        float pitch = Mathx.LerpUnclamped(climb, Mathx.LerpUnclamped(-65f, 0f, landed), dead);
        float roll = Mathx.LerpUnclamped(bank, 18f * landed, dead);

        // the model hangs under the flight path; a dead one drops straight down in the world
        Vector3 down = Vector3.Transform(new Vector3(0f, -Drop, 0f), Quaternion.Conjugate(root.Rotation));
        skeleton.Model.SetLocalPositionAndRotation(down + new Vector3(0f, bodyBob * (1f - dead), 0f), Mathx.Euler(pitch, 0f, roll));

        if (skeleton.Head != null)
        {
            float look = 10f * MathF.Sin((0.3f * t) + (Seed * 7f));
            skeleton.Head.LocalRotation = Mathx.Euler(Mathx.LerpUnclamped(-0.4f * climb, -25f * landed, dead), Mathx.LerpUnclamped(look - (0.3f * bank), 20f, dead), 0f);
        }

        Transform[] wings = skeleton.Wings;
        for (int i = 0; i + 1 < wings.Length; i += 2)
        {
            // left wing first: its roll runs the other way to lift it
            float s = i == 0 ? -1f : 1f;
            wings[i].LocalRotation = Mathx.Euler(0f, s * sweep, s * inner);
            wings[i + 1].LocalRotation = Mathx.Euler(0f, s * sweep * 0.5f, s * outer);
        }
    }
}
