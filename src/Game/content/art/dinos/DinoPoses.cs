using RaptorRails.Core;
using RaptorRails.Level.Format;
using C = RaptorRails.Content.Art.Dinos.PoseChannels;

namespace RaptorRails.Content.Art.Dinos;

/// <summary>What a state's pose is made from this frame.</summary>
public struct PoseInput
{
    /// <summary>Where the legs are in their cycle, in cycles (only the fraction matters).</summary>
    public float Phase;

    /// <summary>The animation clock, seconds.</summary>
    public float Time;

    /// <summary>Animation seconds since this state began.</summary>
    public float StateTime;

    /// <summary>A fixed number for this creature, 0 to 1: its idle glances and the side it falls on differ from its neighbours'.</summary>
    public float Seed;

    /// <summary>How far each foot travels while down, walking and running (stride times the share of the cycle it is down).</summary>
    public float WalkReach;

    public float RunReach;
}

/// <summary>
/// The poses of a land creature, one per state: idle (breathing, looking about), walk and run (legs
/// in their gait, the body bobbing and swaying, the tail swinging against it), eat (head to the
/// ground), attack (lunge and bite, a grazer rears and stomps), hurt (a flinch and a stagger) and the
/// two deaths (a stagger and a topple onto the side, or a collapse), ending at rest on the ground.
/// </summary>
public static class DinoPoses
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Writes the pose of <paramref name="state"/> into <paramref name="p"/> (which starts at rest: zeros, legs reaching).</summary>
    public static void Write(Dino_State state, DinoSkeleton sk, in PoseInput c, Span<float> p)
    {
        switch (state)
        {
            case Dino_State.Walk:
                Locomotion(sk, c, p, false);
                break;
            case Dino_State.Run:
                Locomotion(sk, c, p, true);
                break;
            case Dino_State.Eat:
                Eat(sk, c, p);
                break;
            case Dino_State.Attack:
                Attack(sk, c, p);
                break;
            case Dino_State.Hurt:
                Hurt(sk, c, p);
                break;
            case Dino_State.Normal_Dead:
                Dead(sk, c, p, false);
                break;
            case Dino_State.HeadShot_Dead:
                Dead(sk, c, p, true);
                break;
            default:
                Idle(sk, c, p);
                break;
        }
    }

    /// <summary>The side a creature falls on: +1 right, −1 left.</summary>
    public static float FallSide(float seed) => seed < 0.5f ? 1f : -1f;

    private static void Idle(DinoSkeleton sk, in PoseInput c, Span<float> p)
    {
        DinoGait g = sk.Gait;
        float t = c.Time;
        float breath = MathF.Sin(Tau * g.BreathRate * t);
        float look = (0.65f * MathF.Sin((Tau * 0.09f * t) + (c.Seed * 6f))) + (0.35f * MathF.Sin((Tau * 0.047f * t) + (c.Seed * 13f)));
        p[C.BodyY] = 0.012f * sk.HipHeight * breath;
        p[C.BodyPitch] = 0.6f * breath;
        p[C.NeckPitch] = 1.5f * breath;
        Spread(p, C.NeckYaw, sk.Neck.Length, g.HeadLook * 0.45f * look);
        p[C.HeadYaw] = g.HeadLook * 0.55f * look;
        p[C.HeadPitch] = 4f * MathF.Sin((Tau * 0.07f * t) + (c.Seed * 9f));
        p[C.Jaw] = 2f + (2f * MathF.Max(0f, breath));
        p[C.TailPitch] = 0.6f * breath;
        for (int i = 0; i < sk.Tail.Length; i++)
        {
            p[C.TailYaw + i] = 3.5f * (i + 1) / sk.Tail.Length * MathF.Sin((Tau * 0.18f * t) - (0.6f * i) + (c.Seed * 4f));
        }

        Stance(sk, p, 0.06f);
    }

    /// <summary>Feet a little apart, one ahead of the other, so the creature does not stand like a statue.</summary>
    private static void Stance(DinoSkeleton sk, Span<float> p, float share)
    {
        float d = sk.Gait.WalkStride * share;
        for (int i = 0; i < sk.Legs.Length; i++)
        {
            p[C.FootZ + i] = sk.Legs[i].Side < 0f ? -d : d;
        }
    }

    private static void Locomotion(DinoSkeleton sk, in PoseInput c, Span<float> p, bool run)
    {
        DinoGait g = sk.Gait;
        float duty = run ? g.RunDuty : g.WalkDuty;
        float reach = run ? c.RunReach : c.WalkReach;
        float lift = run ? g.RunStepHeight : g.StepHeight;
        float phi = c.Phase;
        for (int i = 0; i < sk.Legs.Length; i++)
        {
            float pp = Frac(phi + sk.Legs[i].Phase);
            FootCycle(pp, duty, reach, lift, out float z, out float y, out float pitch);
            p[C.FootZ + i] = z;
            p[C.FootY + i] = y;
            p[C.FootPitch + i] = pitch;
        }

        // lowest as each foot takes the weight, highest between; a run's high point is in the air
        float bob = run ? g.RunBob : g.Bob;
        float low = run ? duty * 0.5f : 0f;
        p[C.BodyY] = -bob * MathF.Cos(2f * Tau * (phi - low)) - (run ? bob * 0.6f : 0f);

        // weight over the foot that is down, hips turning with the stride
        float mid = Tau * (phi - (duty * 0.5f));
        p[C.BodyRoll] = g.Sway * MathF.Cos(mid) * (run ? 0.7f : 1f);
        p[C.BodyYaw] = g.Sway * 0.7f * MathF.Sin(mid);
        p[C.BodyPitch] = (run ? g.RunLean : -1.5f) + (0.8f * MathF.Cos(2f * Tau * (phi - low)));

        // the head stays steady against the bob and the lean
        p[C.NeckPitch] = (run ? -9f : -2f) + (1.5f * MathF.Cos(2f * Tau * phi));
        p[C.HeadPitch] = (-0.6f * p[C.BodyPitch]) - (run ? 2f : 0f);
        p[C.HeadYaw] = -0.6f * p[C.BodyYaw];
        Spread(p, C.NeckYaw, sk.Neck.Length, -0.5f * p[C.BodyYaw]);
        p[C.Jaw] = run ? 10f : 3f;

        // the tail swings against the hips, the swing running down it
        int n = sk.Tail.Length;
        float swing = g.TailSwing * (run ? 0.6f : 1f);
        p[C.TailPitch] = run ? -6f : 1f;
        for (int i = 0; i < n; i++)
        {
            float share = n == 1 ? 1f : 0.4f + (0.6f * i / (n - 1));
            p[C.TailYaw + i] = -swing * share * MathF.Sin(mid - (0.7f * (i + 1)));
        }
    }

    /// <summary>
    /// Where a foot is at point <paramref name="pp"/> of its cycle: down for the first <paramref name="duty"/>
    /// of it, sliding back under the body from front to back; then lifted in an arc back to the front.
    /// </summary>
    public static void FootCycle(float pp, float duty, float reach, float lift, out float z, out float y, out float pitch)
    {
        if (pp < duty)
        {
            float u = pp / duty;
            z = (-0.5f * reach) + (reach * u);
            y = 0f;
            pitch = -12f * SmoothStep(0.7f, 1f, u);
        }
        else
        {
            float u = (pp - duty) / (1f - duty);
            float s = u * u * (3f - (2f * u));
            z = (0.5f * reach) - (reach * s);
            y = lift * MathF.Sin(MathF.PI * u);
            pitch = (-12f * (1f - u)) + (8f * MathF.Sin(MathF.PI * u));
        }
    }

    private static void Eat(DinoSkeleton sk, in PoseInput c, Span<float> p)
    {
        float t = c.Time;
        float settle = SmoothStep(0f, 0.6f, c.StateTime);
        switch (sk.Kind)
        {
            case DinoKind.Longneck or DinoKind.Armoured or DinoKind.Horned:
                {
                    float chew = MathF.Max(0f, MathF.Sin(Tau * 1.3f * t));
                    p[C.BodyPitch] = -3f;
                    p[C.BodyY] = -0.1f;
                    p[C.NeckPitch] = -84f;
                    p[C.HeadPitch] = -28f + (4f * MathF.Sin(Tau * 0.4f * t));
                    p[C.Jaw] = 4f + (8f * chew);
                    for (int i = 0; i < sk.Neck.Length; i++)
                    {
                        p[C.NeckYaw + i] = 5f * MathF.Sin((Tau * 0.12f * t) + (i * 0.5f) + (c.Seed * 5f));
                    }

                    for (int i = 0; i < sk.Legs.Length; i++)
                    {
                        p[C.FootZ + i] = sk.Legs[i].Front ? -0.25f : 0.1f;
                    }

                    break;
                }

            case DinoKind.Raptor:
                {
                    float peck = MathF.Pow(MathF.Max(0f, MathF.Sin(Tau * 0.9f * t)), 2f);
                    p[C.BodyPitch] = -24f - (6f * peck);
                    p[C.BodyY] = -0.2f;
                    p[C.NeckPitch] = -32f - (12f * peck);
                    p[C.HeadPitch] = -34f;
                    p[C.Jaw] = 5f + (25f * peck);
                    p[C.TailPitch] = -10f;
                    Stance(sk, p, 0.12f);
                    break;
                }

            default:
                {
                    float tug = MathF.Sin(Tau * 0.55f * t);
                    float bite = MathF.Max(0f, MathF.Sin(Tau * 1.1f * t));
                    p[C.BodyPitch] = -17f;
                    p[C.BodyY] = -0.2f;
                    p[C.NeckPitch] = -40f;
                    p[C.HeadPitch] = -30f + (9f * tug);
                    p[C.HeadRoll] = 7f * MathF.Sin(Tau * 0.37f * t);
                    p[C.Jaw] = 8f + (18f * bite);
                    p[C.TailPitch] = -6f;
                    if (sk.Legs.Length > 0)
                    {
                        p[C.FootZ] = -0.45f;
                        p[C.FootZ + 1] = 0.2f;
                    }

                    break;
                }
        }

        for (int i = 0; i < sk.Tail.Length; i++)
        {
            p[C.TailYaw + i] = 3f * (i + 1) / sk.Tail.Length * MathF.Sin((Tau * 0.15f * t) - (0.6f * i));
        }

        // ease down into the meal rather than snapping
        for (int k = 0; k < C.Count; k++)
        {
            if (k < C.LegIk || k >= C.Thigh)
            {
                p[k] *= settle;
            }
        }
    }

    private static void Attack(DinoSkeleton sk, in PoseInput c, Span<float> p)
    {
        switch (sk.Kind)
        {
            case DinoKind.Longneck or DinoKind.Armoured or DinoKind.Horned:
                {
                    // rear up on the hind legs and stomp down
                    float u = Frac(c.StateTime / 2.4f);
                    float rear = u < 0.55f ? SmoothStep(0f, 0.55f, u) : 1f - SmoothStep(0.55f, 0.68f, u);
                    p[C.BodyPitch] = 22f * rear;
                    p[C.BodyZ] = 0.3f * rear;
                    p[C.NeckPitch] = -6f + (14f * rear);
                    p[C.HeadPitch] = -10f * rear;
                    p[C.Jaw] = 14f * rear;
                    p[C.TailPitch] = 8f * rear;
                    for (int i = 0; i < sk.Legs.Length; i++)
                    {
                        if (sk.Legs[i].Front)
                        {
                            p[C.FootY + i] = 1.5f * rear;
                            p[C.FootZ + i] = -0.6f * rear;
                            p[C.FootPitch + i] = 20f * rear;
                        }
                        else
                        {
                            p[C.FootZ + i] = 0.35f * rear;
                        }
                    }

                    break;
                }

            case DinoKind.Raptor:
                {
                    // crouch, spring with a slashing kick, snap
                    float u = Frac(c.StateTime / 0.9f);
                    float crouch = u < 0.35f ? SmoothStep(0f, 0.35f, u) : 1f - SmoothStep(0.35f, 0.45f, u);
                    float spring = u < 0.35f ? 0f : (u < 0.55f ? SmoothStep(0.35f, 0.5f, u) : 1f - SmoothStep(0.6f, 1f, u));
                    float jaw = u < 0.45f ? SmoothStep(0.1f, 0.45f, u) : 1f - SmoothStep(0.5f, 0.58f, u);
                    p[C.BodyY] = (-0.22f * crouch) + (0.12f * spring);
                    p[C.BodyZ] = -0.45f * spring;
                    p[C.BodyPitch] = (-12f * crouch) - (14f * spring);
                    p[C.NeckPitch] = (10f * crouch) - (20f * spring);
                    p[C.HeadPitch] = -10f * spring;
                    p[C.Jaw] = 38f * jaw;
                    p[C.TailPitch] = -8f * spring;
                    if (sk.Legs.Length > 1)
                    {
                        p[C.FootZ] = -0.55f * spring;
                        p[C.FootY] = 0.45f * spring;
                        p[C.FootPitch] = 30f * spring;
                        p[C.FootZ + 1] = 0.15f * spring;
                    }

                    break;
                }

            default:
                {
                    // wind up with the jaws wide, lunge, snap shut, recover
                    float u = Frac(c.StateTime / 1.3f);
                    float wind = u < 0.45f ? SmoothStep(0f, 0.45f, u) : 0f;
                    float lunge = u < 0.45f ? 0f : (u < 0.62f ? SmoothStep(0.45f, 0.62f, u) : 1f - SmoothStep(0.72f, 1f, u));
                    float open = u < 0.45f ? wind : (u < 0.62f ? 1f : 1f - SmoothStep(0.62f, 0.7f, u));
                    p[C.BodyZ] = (0.35f * wind) - (1.0f * lunge);
                    p[C.BodyPitch] = (6f * wind) - (14f * lunge);
                    p[C.BodyY] = -0.12f * lunge;
                    p[C.NeckPitch] = (14f * wind) - (26f * lunge);
                    p[C.HeadPitch] = (12f * wind) - (14f * lunge);
                    p[C.Jaw] = 38f * open;
                    p[C.TailPitch] = (-4f * lunge) + (2f * wind);
                    for (int i = 0; i < sk.Tail.Length; i++)
                    {
                        p[C.TailYaw + i] = 4f * (i + 1) * MathF.Sin(Tau * u);
                    }

                    if (sk.Legs.Length > 1)
                    {
                        p[C.FootZ] = -0.55f * lunge;
                        p[C.FootY] = 0.25f * MathF.Sin(MathF.PI * Math.Clamp((u - 0.42f) / 0.22f, 0f, 1f));
                        p[C.FootZ + 1] = 0.25f;
                    }

                    break;
                }
        }
    }

    private static void Hurt(DinoSkeleton sk, in PoseInput c, Span<float> p)
    {
        float u = Frac(c.StateTime / 1.6f);
        float f = u < 0.12f ? SmoothStep(0f, 0.12f, u) : 1f - SmoothStep(0.12f, 0.8f, u);
        float side = FallSide(c.Seed);
        p[C.BodyPitch] = 9f * f;
        p[C.BodyRoll] = 7f * f * side;
        p[C.BodyZ] = 0.3f * f;
        p[C.BodyY] = -0.08f * sk.HipHeight * f;
        p[C.NeckPitch] = 20f * f;
        p[C.HeadPitch] = 10f * f;
        p[C.HeadYaw] = 22f * f * side;
        p[C.HeadRoll] = -10f * f * side;
        p[C.Jaw] = 36f * f;
        p[C.TailPitch] = 5f * f;
        for (int i = 0; i < sk.Tail.Length; i++)
        {
            p[C.TailYaw + i] = 9f * f * (i + 1) / sk.Tail.Length * MathF.Sin((Tau * 2.2f * u) - i);
        }

        // a stagger step back
        for (int i = 0; i < sk.Legs.Length; i++)
        {
            bool stepper = i == 1 || (sk.Legs.Length > 2 && i == 3);
            if (stepper)
            {
                p[C.FootZ + i] = 0.3f * sk.Gait.WalkStride * 0.4f * f;
                p[C.FootY + i] = 0.3f * MathF.Sin(MathF.PI * Math.Clamp(u / 0.3f, 0f, 1f));
            }
        }
    }

    /// <summary>Seconds (animation time) a death takes until the creature lies still.</summary>
    public const float DeathSeconds = 1.9f;

    private static void Dead(DinoSkeleton sk, in PoseInput c, Span<float> p, bool headShot)
    {
        float s = c.StateTime;
        float side = FallSide(c.Seed);

        // first the stagger (or, shot, the legs giving way), then the fall onto the side
        float stagger = headShot ? SmoothStep(0f, 0.2f, s) : SmoothStep(0f, 0.55f, s);
        float fallStart = headShot ? 0.3f : 0.55f;
        float fallLength = headShot ? 0.6f : 0.8f;
        float f = Math.Clamp((s - fallStart) / fallLength, 0f, 1f);
        float roll = 90f * f * f;
        if (s > fallStart + fallLength)
        {
            // a small bounce as it lands
            float after = s - (fallStart + fallLength);
            roll -= 7f * MathF.Exp(-5f * after) * MathF.Abs(MathF.Sin(9f * after));
        }

        float limp = SmoothStep(0f, 1f, f);
        p[C.ModelRoll] = -side * roll;
        p[C.LegIk] = 1f - limp;

        if (headShot)
        {
            float fold = SmoothStep(0.05f, 0.45f, s);
            p[C.BodyY] = -fold * MathF.Max(0f, sk.HipHeight - (sk.HalfWidth * 1.15f)) * (1f - limp);
            p[C.HeadPitch] = 30f * stagger * (1f - limp);
            p[C.NeckPitch] = (20f * stagger * (1f - limp)) - (8f * limp);
        }
        else
        {
            p[C.BodyY] = -0.08f * sk.HipHeight * stagger;
            p[C.BodyZ] = 0.3f * stagger * (1f - limp);
            p[C.BodyRoll] = 6f * side * stagger * (1f - limp);
            p[C.HeadPitch] = (22f * stagger * (1f - limp)) - (6f * limp);
            p[C.NeckPitch] = (15f * stagger * (1f - limp)) - (6f * limp);
        }

        p[C.Jaw] = 26f * stagger;
        p[C.HeadRoll] = 12f * side * limp;

        // neck and tail sag to the ground the creature lies on
        Spread(p, C.NeckYaw, sk.Neck.Length, -side * 18f * limp);
        p[C.HeadYaw] = -side * 14f * limp;
        for (int i = 0; i < sk.Tail.Length; i++)
        {
            p[C.TailYaw + i] = side * 7f * limp;
        }

        for (int i = 0; i < sk.Legs.Length; i++)
        {
            DinoLeg leg = sk.Legs[i];
            float b = leg.Bend;
            float far = leg.Side == side ? 0.6f : 1f;
            p[C.Thigh + i] = b * 24f * far;
            p[C.Knee + i] = -b * 42f * far;
            p[C.Ankle + i] = b * 30f;
            if (headShot)
            {
                p[C.FootY + i] = 0.4f * stagger;
            }
        }
    }

    /// <summary>Spreads <paramref name="total"/> over <paramref name="n"/> channels from <paramref name="first"/>.</summary>
    private static void Spread(Span<float> p, int first, int n, float total)
    {
        for (int i = 0; i < n; i++)
        {
            p[first + i] = total / n;
        }
    }

    public static float Frac(float x) => x - MathF.Floor(x);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
