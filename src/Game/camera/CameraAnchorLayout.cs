using System.Numerics;
using Engine.Core;
using Engine.Scene;
using RaptorRails.Content.Trains;

namespace RaptorRails.Cameras;

/// <summary>
/// Where the gameplay camera's anchors sit on a train (local to the engine, which faces -Z with its
/// origin on the track's centre line), tuned for how the camera uses each one:
/// <list type="bullet">
/// <item>"DriverView": the driver view stands 1 m behind this anchor at its height, looking through it,
/// so the anchor is 1 m ahead of the driver's eye. The bodies are solid, so the eye is just outside
/// them: leaning out of the right-hand cab window of a steam or coal engine (far enough out that
/// looking 20 degrees aside never swings it into the cab), in front of the windscreen of an electric,
/// over the sloped glass nose of a solar train.</item>
/// <item>"FreeHandDriverView": the chase view trails it by 10 m at 3.5 to 10 m above, so it sits near
/// the nose and under the roof line: the camera then rides over the back of the engine and shows the
/// engine and the line ahead.</item>
/// <item>"TrainFullView": the camera takes its pose exactly: well out to the right and ahead of the
/// nose, above, looking back at the middle of the train so engine and both coaches are in frame.</item>
/// </list>
/// </summary>
public static class CameraAnchorLayout
{
    /// <summary>How far ahead of the eye the driver-view anchor stands (the camera's follow distance there).</summary>
    public const float DriverAnchorLead = 1f;

    /// <summary>The driver's eye on a train of this power.</summary>
    public static Vector3 DriverEye(TrainPower power)
    {
        float front = -TrainRig.EngineLength * 0.5f;
        return power switch
        {
            // out of the cab's side window (the cab is 2.6 wide, its roof 2.9), level with the window
            TrainPower.Coal or TrainPower.Steam => new Vector3(1.75f, 3.15f, 2.6f),

            // just ahead of the windscreen (the body ends 0.2 short of the buffer beam)
            TrainPower.Electric => new Vector3(0.45f, 3.1f, front + 0.05f),

            // above the sloped glass nose, in front of the roof line
            _ => new Vector3(0.45f, 3.0f, front + 0.3f),
        };
    }

    /// <summary>The "DriverView" anchor: one lead ahead of the eye, facing along the train.</summary>
    public static Vector3 DriverView(TrainPower power) => DriverEye(power) + new Vector3(0f, 0f, -DriverAnchorLead);

    /// <summary>
    /// The "FreeHandDriverView" anchor: near the nose, half a metre under the engine's highest roof, so
    /// the chase camera (10 m back, 3.5 m up) rides 3 m over the back of the engine and looks down its length.
    /// </summary>
    public static Vector3 FreeHandView(TrainPower power) => new(0f, EngineRoof(power) - 0.5f, -(TrainRig.EngineLength * 0.5f) + 1f);

    /// <summary>Top of the engine's roof: the cab roof of a steam or coal engine, the body roof of the others.</summary>
    public static float EngineRoof(TrainPower power) => power switch
    {
        TrainPower.Coal or TrainPower.Steam => 3.8f,
        TrainPower.Electric => 4.2f,
        _ => 3.5f,
    };

    /// <summary>The "TrainFullView" eye.</summary>
    public static Vector3 TrainFullEye => new(26f, 9f, -12f);

    /// <summary>What the full-train view looks at: the middle of the whole train, at window height.</summary>
    public static Vector3 TrainFullLookAt
    {
        get
        {
            float front = -TrainRig.EngineLength * 0.5f;
            float back = TrainRig.CoachZ(TrainRig.Coaches) + (TrainRig.CoachLength * 0.5f);
            return new Vector3(0f, 2f, ((front + back) * 0.5f) - 2f);
        }
    }

    /// <summary>Makes the three anchors on a train's engine.</summary>
    public static void Place(GameObject engine, TrainPower power)
    {
        Anchor(engine, CameraSmoothFollowWithRotation.DriverViewName, DriverView(power), Quaternion.Identity);
        Anchor(engine, CameraSmoothFollowWithRotation.FreeHandViewName, FreeHandView(power), Quaternion.Identity);
        Anchor(engine, CameraSmoothFollowWithRotation.TrainFullViewName, TrainFullEye, Mathx.LookRotation(TrainFullLookAt - TrainFullEye));
    }

    private static void Anchor(GameObject engine, string name, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name, engine.Transform);
        go.Transform.SetLocalPositionAndRotation(at, rotation);
    }
}
