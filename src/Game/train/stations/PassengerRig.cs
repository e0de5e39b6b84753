using System.Numerics;
using Engine.Animation;
using Engine.Scene;

namespace RaptorRails.Train.Stations;

/// <summary>What a passenger is doing, as its rig poses it.</summary>
public enum PassengerPose
{
    Idle,
    Walk,
    WalkWithGun,
    Run,
    Sit,
    Dead,
    Crouch,
    Dance,
    ArmsUp,
    Climb,
    Talk,
    Shoot,
}

/// <summary>
/// Poses a <see cref="PassengerFigure"/> from its animation controller's flags: a walk or run cycle
/// (legs and arms swinging against each other, a bob on every step), sitting, lying, crouching,
/// dancing, arms up, talking and aiming, and a breath while standing. It runs on the controller's
/// clock, so a paused game freezes the crowd. The pose comes from the clock and the flags alone,
/// so the controller may leave out the frames in which the figure cannot be seen.
/// </summary>
public sealed class PassengerRig : Component, IAnimationRig
{
    /// <summary>Strides a second walking and running.</summary>
    public const float WalkRate = 1.7f;
    public const float RunRate = 2.6f;

    public Transform? Body;
    public Transform? ArmL;
    public Transform? ArmR;
    public Transform? LegL;
    public Transform? LegR;

    /// <summary>Where in its cycle this figure starts, 0 to 1.</summary>
    public float PhaseOffset;

    private int seenVersion = -1;

    /// <summary>The pose read from the flags when the rig last posed the figure.</summary>
    public PassengerPose Pose { get; private set; }

    /// <summary>The pose the flags of <paramref name="a"/> ask for; the stronger state wins.</summary>
    public static PassengerPose Read(Animator a)
    {
        if (a.GetBool(PassengerParams.Dead))
        {
            return PassengerPose.Dead;
        }

        if (a.GetBool(PassengerParams.Sitting) || a.GetBool(PassengerParams.SittingOnRoad))
        {
            return PassengerPose.Sit;
        }

        if (a.GetBool(PassengerParams.Crouch))
        {
            return PassengerPose.Crouch;
        }

        if (a.GetBool(PassengerParams.Run) || a.GetBool(PassengerParams.SlowRun) || a.GetBool(PassengerParams.PsycoRun))
        {
            return PassengerPose.Run;
        }

        if (a.GetBool(PassengerParams.WithGun))
        {
            return PassengerPose.WalkWithGun;
        }

        if (a.GetBool(PassengerParams.Walk) || a.GetBool(PassengerParams.NormalWalk))
        {
            return PassengerPose.Walk;
        }

        if (a.GetBool(PassengerParams.Dancing))
        {
            return PassengerPose.Dance;
        }

        if (a.GetBool(PassengerParams.ClimbingRope))
        {
            return PassengerPose.Climb;
        }

        if (a.GetBool(PassengerParams.Yelling) || a.GetBool(PassengerParams.Hanging))
        {
            return PassengerPose.ArmsUp;
        }

        if (a.GetBool(PassengerParams.TalkingOnPhone) || a.GetBool(PassengerParams.GirlTalking) || a.GetBool(PassengerParams.TellingSecret))
        {
            return PassengerPose.Talk;
        }

        if (a.GetBool(PassengerParams.Shoot))
        {
            return PassengerPose.Shoot;
        }

        return PassengerPose.Idle;
    }

    public void Evaluate(Animator animator, float dt)
    {
        if (animator.ParameterVersion != seenVersion)
        {
            seenVersion = animator.ParameterVersion;
            Pose = Read(animator);
        }

        float t = animator.Time;
        float bob = 0f;
        float lean = 0f;
        float yaw = 0f;
        float legL = 0f;
        float legR = 0f;
        float armL = 0f;
        float armR = 0f;
        switch (Pose)
        {
            case PassengerPose.Walk:
            case PassengerPose.WalkWithGun:
            {
                float s = Cycle(t, WalkRate);
                legL = 30f * s;
                legR = -30f * s;
                armL = -24f * s;
                armR = 24f * s;
                bob = 0.035f * MathF.Abs(Cycle2(t, WalkRate));
                lean = 3f;
                if (Pose == PassengerPose.WalkWithGun)
                {
                    armL = 75f;
                    armR = 85f;
                }

                break;
            }

            case PassengerPose.Run:
            {
                float s = Cycle(t, RunRate);
                legL = 48f * s;
                legR = -48f * s;
                armL = -50f * s;
                armR = 50f * s;
                bob = 0.07f * MathF.Abs(Cycle2(t, RunRate));
                lean = 12f;
                break;
            }

            case PassengerPose.Sit:
                legL = 90f;
                legR = 90f;
                bob = -0.46f;
                armL = 30f;
                armR = 30f;
                break;
            case PassengerPose.Dead:
                lean = 90f;
                bob = 0.14f;
                armL = 170f;
                armR = 160f;
                break;
            case PassengerPose.Crouch:
                legL = 55f;
                legR = 55f;
                bob = -0.3f;
                lean = 22f;
                armL = 40f;
                armR = 40f;
                break;
            case PassengerPose.Dance:
            {
                float s = Cycle(t, 1.2f);
                armL = 150f + (20f * s);
                armR = 150f - (20f * s);
                yaw = 15f * s;
                bob = 0.05f * MathF.Abs(Cycle2(t, 1.2f));
                legL = 10f * s;
                legR = -10f * s;
                break;
            }

            case PassengerPose.Climb:
            {
                float s = Cycle(t, 0.8f);
                armL = 160f + (15f * s);
                armR = 160f - (15f * s);
                legL = 20f * MathF.Max(0f, s);
                legR = 20f * MathF.Max(0f, -s);
                break;
            }

            case PassengerPose.ArmsUp:
            {
                float s = Cycle(t, 1.5f);
                armL = 165f + (8f * s);
                armR = 165f - (8f * s);
                break;
            }

            case PassengerPose.Talk:
                armR = 145f;
                armL = 8f * Cycle(t, 0.6f);
                yaw = 6f * Cycle(t, 0.25f);
                break;
            case PassengerPose.Shoot:
                armL = 88f;
                armR = 90f;
                break;
            default:
            {
                // standing: a slow breath and a little sway of the arms
                float s = Cycle(t, 0.28f);
                bob = 0.006f * s;
                armL = 3f * s;
                armR = -3f * s;
                break;
            }
        }

        if (Body != null)
        {
            Body.LocalPosition = new Vector3(0f, bob, 0f);
            Body.LocalRotation = Quaternion.CreateFromYawPitchRoll(Deg(yaw), Deg(-lean), 0f);
        }

        Swing(ArmL, armL);
        Swing(ArmR, armR);
        Swing(LegL, legL);
        Swing(LegR, legR);
    }

    /// <summary>A limb turned forward (towards −Z) by <paramref name="degrees"/> about its pivot.</summary>
    private static void Swing(Transform? limb, float degrees)
    {
        if (limb != null)
        {
            limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Deg(degrees));
        }
    }

    private float Cycle(float t, float rate) => MathF.Sin(2f * MathF.PI * ((t * rate) + PhaseOffset));

    /// <summary>The step rhythm: twice the stride.</summary>
    private float Cycle2(float t, float rate) => MathF.Cos(2f * MathF.PI * ((t * rate) + PhaseOffset));

    private static float Deg(float d) => d * (MathF.PI / 180f);
}
