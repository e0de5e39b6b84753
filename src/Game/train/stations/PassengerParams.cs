/*
 * Names the flags that CharacterAnimSelector writes and PassengerRig reads to choose a pose;
 * PassengerFigure declares them up front from the full list, so a new name belongs there too.
 */
namespace RaptorRails.Train.Stations;

/// <summary>The boolean parameters of a passenger's animation controller.</summary>
public static class PassengerParams
{
    /// <summary>
    /// Filled from the selector's walkWithGun; the rig tests it before Walk, so both set gives
    /// WalkWithGun.
    /// </summary>
    public const string WithGun = "WithGun";
    public const string ClimbingRope = "ClimbingRope";
    public const string Dancing = "Dancing";
    public const string Sitting = "Sitting";
    public const string PsycoRun = "PsycoRun";
    public const string TalkingOnPhone = "TalkingOnPhone";
    public const string GirlTalking = "GirlTalking";
    public const string TellingSecret = "TellingSecret";
    /// <summary>
    /// Filled from sitOnRoad; the rig poses it exactly like Sitting.
    /// </summary>
    public const string SittingOnRoad = "SittingOnRoad";
    public const string Yelling = "Yelling";
    public const string Hanging = "Hanging";
    public const string Run = "Run";
    public const string Walk = "Walk";
    /// <summary>
    /// The rig tests this first, so it overrides the other flags.
    /// </summary>
    public const string Dead = "Dead";
    public const string Idle = "Idle";
    public const string Crouch = "Crouch";
    public const string Shoot = "Shoot";
    public const string SlowRun = "SlowRun";
    public const string NormalWalk = "NormalWalk";

    /// <summary>Every parameter above.</summary>
    public static readonly string[] All =
    [
        WithGun, ClimbingRope, Dancing, Sitting, PsycoRun, TalkingOnPhone, GirlTalking, TellingSecret, SittingOnRoad,
        Yelling, Hanging, Run, Walk, Dead, Idle, Crouch, Shoot, SlowRun, NormalWalk,
    ];
}
