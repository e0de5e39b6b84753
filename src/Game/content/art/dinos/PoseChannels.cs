namespace RaptorRails.Content.Art.Dinos;

/// <summary>
/// The numbers a land creature's pose is made of. Each state's pose writes them; the rig blends the
/// poses of the states it is fading between and then sets the bones from the blend. Angles are in
/// degrees (pitch positive nose-up, yaw positive to the left, roll positive left side up... see
/// <see cref="DinoRig"/>), lengths in metres.
/// </summary>
public static class PoseChannels
{
    public const int MaxNeck = 4;
    public const int MaxTail = 4;
    public const int MaxLegs = 4;

    // the body, at the hips
    public const int BodyY = 0;
    public const int BodyZ = 1;
    public const int BodyPitch = 2;
    public const int BodyRoll = 3;
    public const int BodyYaw = 4;

    // the whole creature: the fall onto its side and the drop to the ground
    public const int ModelRoll = 5;
    public const int ModelPitch = 6;
    public const int ModelDrop = 7;

    // neck: a total pitch spread over the pieces (more at the base), and each piece's yaw
    public const int NeckPitch = 8;
    public const int NeckYaw = 9;

    public const int HeadPitch = NeckYaw + MaxNeck;
    public const int HeadYaw = HeadPitch + 1;
    public const int HeadRoll = HeadPitch + 2;
    public const int Jaw = HeadPitch + 3;

    // tail: a total pitch (positive droops) spread evenly, and each piece's yaw
    public const int TailPitch = Jaw + 1;
    public const int TailYaw = TailPitch + 1;

    /// <summary>1: the legs reach for their foot targets; 0: they hang at the set joint angles (limp).</summary>
    public const int LegIk = TailYaw + MaxTail;

    // per leg: the foot's offset from where it stands at rest, and its tilt
    public const int FootZ = LegIk + 1;
    public const int FootY = FootZ + MaxLegs;
    public const int FootPitch = FootY + MaxLegs;

    // per leg, used as the legs go limp: hip, knee and ankle angles
    public const int Thigh = FootPitch + MaxLegs;
    public const int Knee = Thigh + MaxLegs;
    public const int Ankle = Knee + MaxLegs;

    public const int Count = Ankle + MaxLegs;
}
