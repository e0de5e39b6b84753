using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Core;
using RaptorRails.Dino;
using C = RaptorRails.Content.Art.Dinos.PoseChannels;

namespace RaptorRails.Content.Art.Dinos;

/// <summary>
/// Poses a land creature from its animation controller: the state in "AnimCount" picks the pose,
/// the controller's clock (frame time times playback speed) runs it. A change of state fades over a
/// fraction of a second. The legs step in time with how far the creature actually moves, so its feet
/// do not slide; standing still in a walking state it walks on the spot. Each foot is placed by
/// reaching the leg for it (two bones and a level foot), so a body that bobs, leans or lunges keeps
/// its feet on the ground. The body swings round to a new heading at the creature's turn rate even
/// when the game turns it at once. Nothing here allocates after it is made.
/// </summary>
public sealed class DinoRig : Component, IAnimationRig
{
    private const int States = 8;

    /// <summary>Seconds (animation time) a change of state takes to fade in.</summary>
    public const float FadeSeconds = 0.3f;

    private readonly float[] weights = new float[States];
    private readonly float[] stateTimes = new float[States];
    private readonly float[] blend = new float[C.Count];
    private readonly float[] scratch = new float[C.Count];
    private DinoSkeleton skeleton = null!;
    private bool started;
    private Vector3 lastPosition;
    private float visualYaw;
    private float strideShare = 1f;
    private float groundOffset;
    private bool groundKnown;

    /// <summary>The bones this rig poses.</summary>
    public DinoSkeleton Skeleton => skeleton;

    /// <summary>A fixed number for this creature, 0 to 1 (idle glances, which side it falls on).</summary>
    public float Seed { get; set; }

    /// <summary>The state shown (the last one read from the controller).</summary>
    public Dino_State State { get; private set; }

    /// <summary>Where the legs are in their cycle (cycles, 0 to 1).</summary>
    public float Phase { get; private set; }

    /// <summary>How far the body's shown heading lags the creature's, in degrees.</summary>
    public float TurnLag { get; private set; }

    /// <summary>
    /// Stand the body on the land drawn around it (off the line the meadows rise and fall) rather than at
    /// the height the game moves the creature at; on and beside the track bed it keeps the track's height.
    /// </summary>
    public bool FollowGround { get; set; } = true;

    /// <summary>How far the body is raised (or lowered) to meet the land, in metres.</summary>
    public float GroundOffset => groundOffset;

    /// <summary>How much of state <paramref name="s"/> is showing, 0 to 1.</summary>
    public float Weight(Dino_State s) => weights[(int)s];

    /// <summary>The blended pose of the last frame: see <see cref="PoseChannels"/>.</summary>
    public float Channel(int index) => blend[index];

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

        int s = animator.GetInteger(DinoAnim.AnimCount);
        var state = (Dino_State)(s < 0 || s >= States ? 0 : s);
        float step = MathF.Abs(dt);
        Vector3 position = skeleton.Root.Position;
        if (!started)
        {
            started = true;
            weights[(int)state] = 1f;
            lastPosition = position;
            visualYaw = YawOf(skeleton.Root.Rotation);
        }

        if (state != State && weights[(int)state] <= 0f)
        {
            stateTimes[(int)state] = 0f;
        }

        State = state;
        float fade = step / (IsDead(state) ? FadeSeconds * 0.6f : FadeSeconds);
        for (int i = 0; i < States; i++)
        {
            weights[i] = Mathx.MoveTowards(weights[i], i == (int)state ? 1f : 0f, fade);
            if (weights[i] > 0f || i == (int)state)
            {
                stateTimes[i] += step;
            }
        }

        float moved = Horizontal(position - lastPosition);
        lastPosition = position;
        if (moved > 5f)
        {
            // a jump (placed again, respawned): not a step
            moved = 0f;
        }

        AdvanceGait(moved, step);
        Turn(step);
        MeetGround(position, Engine.Timing.Time.DeltaTime);

        var input = new PoseInput
        {
            Phase = Phase,
            Time = animator.Time,
            Seed = Seed,
            WalkReach = skeleton.Gait.WalkStride * strideShare * skeleton.Gait.WalkDuty,
            RunReach = skeleton.Gait.RunStride * strideShare * skeleton.Gait.RunDuty,
        };

        Array.Clear(blend);
        float total = 0f;
        Span<float> p = scratch;
        for (int i = 0; i < States; i++)
        {
            float w = weights[i];
            if (w <= 0f)
            {
                continue;
            }

            p.Clear();
            p[C.LegIk] = 1f;
            input.StateTime = stateTimes[i];
            DinoPoses.Write((Dino_State)i, skeleton, input, p);
            for (int k = 0; k < C.Count; k++)
            {
                blend[k] += w * p[k];
            }

            total += w;
        }

        if (total > 0f)
        {
            for (int k = 0; k < C.Count; k++)
            {
                blend[k] /= total;
            }
        }

        Apply();
    }

    /// <summary>The land's height under the creature, eased so a step onto a bank does not jolt.</summary>
    private void MeetGround(Vector3 at, float dt)
    {
        float target = 0f;
        TerrainField? field = FollowGround ? WorldGround.Current?.Field : null;
        if (field != null)
        {
            // the track bed is drawn above the land: near the line the creature stays at the line's height
            float fromTrack = field.TrackDistance(at.X, at.Z, GroundBlendEnd);
            float w = DinoPoses.SmoothStep(GroundBlendStart, GroundBlendEnd, fromTrack);
            target = w * Math.Clamp(field.HeightAt(at.X, at.Z) - at.Y, -MaxGroundOffset, MaxGroundOffset);
        }

        if (!groundKnown)
        {
            groundKnown = true;
            groundOffset = target;
            return;
        }

        groundOffset += (target - groundOffset) * MathF.Min(1f, MathF.Max(0f, dt) * 6f);
    }

    /// <summary>Within this distance of a track the creature keeps the track's height; beyond the end it stands on the land.</summary>
    public const float GroundBlendStart = 4.5f;

    public const float GroundBlendEnd = 10f;

    /// <summary>The most the land may lift or lower a creature (more is a hole or a cliff in the data).</summary>
    public const float MaxGroundOffset = 4f;

    private static bool IsDead(Dino_State s) => s is Dino_State.Normal_Dead or Dino_State.HeadShot_Dead;

    /// <summary>
    /// The legs' cycle follows the ground covered, one cycle a stride; when that would be slower than
    /// the creature's own cadence (or it goes nowhere) the cadence wins and the stride shortens.
    /// </summary>
    private void AdvanceGait(float moved, float dt)
    {
        DinoGait g = skeleton.Gait;
        float loco = weights[(int)Dino_State.Walk] + weights[(int)Dino_State.Run];
        if (loco <= 0f)
        {
            return;
        }

        float run = weights[(int)Dino_State.Run] / loco;
        float stride = Mathx.LerpUnclamped(g.WalkStride, g.RunStride, run);
        float rate = Mathx.LerpUnclamped(g.WalkRate, g.RunRate, run);
        float byGround = moved / stride;
        float byCadence = dt * rate;
        float advance = MathF.Max(byGround, byCadence);
        float share = byGround >= byCadence || byCadence <= 0f ? 1f : MathF.Max(0.45f, byGround / byCadence);
        strideShare += (share - strideShare) * MathF.Min(1f, dt * 6f);
        Phase = DinoPoses.Frac(Phase + advance);
    }

    /// <summary>The shown body turns towards the creature's heading at its turn rate.</summary>
    private void Turn(float dt)
    {
        float target = YawOf(skeleton.Root.Rotation);
        float diff = Mathx.DeltaAngle(visualYaw, target);
        float maxTurn = skeleton.Gait.TurnRate * dt;
        visualYaw = MathF.Abs(diff) <= maxTurn ? target : visualYaw + (MathF.Sign(diff) * maxTurn);
        TurnLag = Mathx.DeltaAngle(target, visualYaw);
    }

    private void Apply()
    {
        DinoSkeleton sk = skeleton;
        float[] b = blend;

        // the whole creature: the turn lag, and the fall onto its side about the edge it lands on
        float roll = b[C.ModelRoll];
        var pivot = new Vector3(roll < 0f ? sk.HalfWidth : -sk.HalfWidth, 0f, 0f);
        Quaternion fall = Mathx.Euler(b[C.ModelPitch], 0f, roll);
        Quaternion lag = Mathx.Euler(0f, TurnLag, 0f);
        Vector3 shift = Vector3.Transform(pivot - Vector3.Transform(pivot, fall), lag) + new Vector3(0f, b[C.ModelDrop] + groundOffset, 0f);
        sk.Model.SetLocalPositionAndRotation(shift, lag * fall);

        Vector3 bodyPos = sk.BodyRest + new Vector3(0f, b[C.BodyY], b[C.BodyZ]);
        Quaternion bodyRot = Mathx.Euler(b[C.BodyPitch], b[C.BodyYaw], b[C.BodyRoll]);
        sk.Body.SetLocalPositionAndRotation(bodyPos, bodyRot);

        int n = sk.Neck.Length;
        float weightSum = n * (n + 1) * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float share = (n - i) / weightSum;
            sk.Neck[i].LocalRotation = sk.NeckRest[i] * Mathx.Euler(b[C.NeckPitch] * share, b[C.NeckYaw + i], 0f);
        }

        if (sk.Head != null)
        {
            sk.Head.LocalRotation = sk.HeadRest * Mathx.Euler(b[C.HeadPitch], b[C.HeadYaw], b[C.HeadRoll]);
        }

        if (sk.Jaw != null)
        {
            sk.Jaw.LocalRotation = sk.JawRest * Mathx.Euler(-MathF.Max(0f, b[C.Jaw]), 0f, 0f);
        }

        int t = sk.Tail.Length;
        for (int i = 0; i < t; i++)
        {
            sk.Tail[i].LocalRotation = sk.TailRest[i] * Mathx.Euler(b[C.TailPitch] / t, b[C.TailYaw + i], 0f);
        }

        float ik = Math.Clamp(b[C.LegIk], 0f, 1f);
        for (int i = 0; i < sk.Legs.Length; i++)
        {
            PoseLeg(sk.Legs[i], i, bodyPos, bodyRot, b, ik);
        }
    }

    /// <summary>
    /// Reaches a leg for its foot: the ankle's place comes from the foot target, the hip's from the
    /// body; thigh and shin bend in the leg's plane to span the gap (knee forward or back), and the
    /// foot keeps its own tilt whatever the body does. Limp legs blend towards their set angles.
    /// </summary>
    private void PoseLeg(DinoLeg leg, int i, Vector3 bodyPos, Quaternion bodyRot, float[] b, float ik)
    {
        float footPitch = b[C.FootPitch + i] * Mathx.Deg2Rad;
        Vector3 toe = leg.Neutral + new Vector3(0f, b[C.FootY + i], b[C.FootZ + i]);
        Vector3 ankle = toe + Vector3.Transform(leg.Ankle, Quaternion.CreateFromAxisAngle(Vector3.UnitX, footPitch));
        Vector3 hip = bodyPos + Vector3.Transform(leg.Hip, bodyRot);
        Vector3 d = Vector3.Transform(ankle - hip, Quaternion.Conjugate(bodyRot));

        // the leg swings out or in to the foot's side, then bends in that plane
        float spread = MathF.Atan2(d.X, -d.Y);
        float down = -MathF.Sqrt((d.X * d.X) + (d.Y * d.Y));
        float l1 = leg.ThighLength;
        float l2 = leg.ShinLength;
        float reach = MathF.Sqrt((down * down) + (d.Z * d.Z));
        reach = Math.Clamp(reach, MathF.Abs(l1 - l2) + 1e-3f, (l1 + l2) * 0.999f);
        float baseAngle = MathF.Atan2(-d.Z, -down);
        float cosHip = Math.Clamp(((l1 * l1) + (reach * reach) - (l2 * l2)) / (2f * l1 * reach), -1f, 1f);
        float thigh = baseAngle + (leg.Bend * MathF.Acos(cosHip));
        float kneeY = -l1 * MathF.Cos(thigh);
        float kneeZ = -l1 * MathF.Sin(thigh);
        float dirY = (-reach * MathF.Cos(baseAngle)) - kneeY;
        float dirZ = (-reach * MathF.Sin(baseAngle)) - kneeZ;
        float shin = MathF.Atan2(-dirZ, -dirY);

        float thighDeg = thigh * Mathx.Rad2Deg;
        float kneeDeg = (shin - thigh) * Mathx.Rad2Deg;
        float bodyPitch = b[C.BodyPitch];
        float footDeg = (footPitch * Mathx.Rad2Deg) - bodyPitch - (shin * Mathx.Rad2Deg);
        if (ik < 1f)
        {
            spread *= ik;
            thighDeg = Mathx.LerpUnclamped(b[C.Thigh + i], thighDeg, ik);
            kneeDeg = Mathx.LerpUnclamped(b[C.Knee + i], kneeDeg, ik);
            footDeg = Mathx.LerpUnclamped(b[C.Ankle + i], footDeg, ik);
        }

        leg.Thigh.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spread) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, thighDeg * Mathx.Deg2Rad);
        leg.Shin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, kneeDeg * Mathx.Deg2Rad);
        leg.Foot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, footDeg * Mathx.Deg2Rad);
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    /// <summary>The heading of a rotation in degrees (0 faces −Z, positive turns left).</summary>
    public static float YawOf(Quaternion q)
    {
        Vector3 f = Vector3.Transform(-Vector3.UnitZ, q);
        return MathF.Atan2(-f.X, -f.Z) * Mathx.Rad2Deg;
    }
}
