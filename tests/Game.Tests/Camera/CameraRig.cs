/*
 * Builds a complete camera scene for a test and then drives it one fixed-length frame at a time.
 * The constructor first clears the engine's static state, then creates the views, the train and
 * the anchors, and adds the camera last, so that everything exists when it looks objects up by
 * name. Tests advance through Step, which the finger helpers and the opening helpers also go
 * through, and read the outcome from the camera, from the static GlobalVariables or from the event
 * log. Because that state is static, only one rig may be alive at a time, and it has to be
 * disposed.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Cameras;
using RaptorRails.Core;
using RaptorRails.Host;
using In = Engine.Input.Input;
using RenderCamera = Engine.Render.Camera;

namespace Game.Tests.Camera;

/// <summary>
/// The gameplay camera with the objects it looks up by name: three opening views "Pos1" … "Pos3",
/// a train with its three anchors heading along -Z, the trackside anchor and both station anchors,
/// on a 1280x720 virtual screen with input and the UI event system, and an event log in memory.
/// No level controller unless a test builds one.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Owned by the rig, not by the log, so LoggedModes can read it while the log is still open.
    /// </summary>
    private readonly MemoryStream events = new();

    public CameraRig(int views = 3, bool withCamera = true, float frame = Frame)
    {
        FrameTime = frame;
        World.Reset();
        FrameLoop.Reset();
        In.Reset();
        InputSystem.ClearInjected();
        Screen.SetSize(1280, 720);
        FrameLoop.AddSystem(new InputSystem());
        EventSystem.Install();
        GlobalVariables.ResetForTests();
        Time.TimeScale = 1f;
        // Opened before the camera is added, so the mode set during the camera's own set-up is
        // logged too.
        EventLog.Open(events, ownsStream: false);

        Views = new Transform[views];
        for (int i = 0; i < views; i++)
        {
            var v = new GameObject("Pos" + (i + 1));
            // Each view gets its own pose, so a test can tell which one the camera holds: Pos1 is
            // at x 0 with yaw 0, Pos2 at x 20 with yaw 30, Pos3 at x 40 with yaw 60.
            v.Transform.SetPositionAndRotation(new Vector3(20f * i, 15f, 30f), Mathx.Euler(-20f, 30f * i, 0f));
            Views[i] = v.Transform;
        }

        Train = new GameObject("Train");
        Train.Transform.Position = new Vector3(0f, 1f, 0f);
        // Offsets are local to the train, which stands at height 1, so this anchor is at (0, 3.5,
        // -6) in the world.
        DriverAnchor = Child(Train, CameraSmoothFollowWithRotation.DriverViewName, new Vector3(0f, 2.5f, -6f));
        FreeHandAnchor = Child(Train, CameraSmoothFollowWithRotation.FreeHandViewName, new Vector3(0f, 2f, -4f));
        FullAnchor = Child(Train, CameraSmoothFollowWithRotation.TrainFullViewName, new Vector3(-12f, 4f, 5f));
        FullAnchor.Rotation = Mathx.Euler(-10f, -70f, 0f);
        Bridge = new GameObject(CameraSmoothFollowWithRotation.BridgeViewName).Transform;
        Bridge.SetPositionAndRotation(new Vector3(30f, 8f, -100f), Mathx.Euler(-15f, 60f, 0f));
        StationLeft = new GameObject(CameraSmoothFollowWithRotation.StationViewLeftName).Transform;
        StationLeft.SetPositionAndRotation(new Vector3(-15f, 4f, -50f), Mathx.Euler(-10f, -80f, 0f));
        StationRight = new GameObject(CameraSmoothFollowWithRotation.StationViewRightName).Transform;
        StationRight.SetPositionAndRotation(new Vector3(15f, 4f, -50f), Mathx.Euler(-10f, 80f, 0f));

        // Pass false to change the scene before the camera sees it, then call AddCamera. Until
        // then Cam, RenderCam and CamT throw, because CameraObject is null.
        if (withCamera)
        {
            AddCamera();
        }
    }

    public float FrameTime { get; }

    public Transform[] Views { get; }

    public GameObject Train { get; }

    public Transform DriverAnchor { get; }

    public Transform FreeHandAnchor { get; }

    public Transform FullAnchor { get; }

    public Transform Bridge { get; }

    public Transform StationLeft { get; }

    public Transform StationRight { get; }

    public GameObject? CameraObject { get; private set; }

    public CameraSmoothFollowWithRotation Cam => CameraObject!.GetComponent<CameraSmoothFollowWithRotation>()!;

    public RenderCamera RenderCam => CameraObject!.GetComponent<RenderCamera>()!;

    public Transform CamT => CameraObject!.Transform;

    public static e_CAMERA_MODE Mode => GlobalVariables.mCameraMode;

    public static eGAME_STATE State => GlobalVariables.mGameState;

    /// <summary>
    /// Call once per rig: a second call would replace CameraObject but leave the first camera in
    /// the world.
    /// </summary>
    public void AddCamera()
    {
        CameraObject = new GameObject("Main Camera") { Tag = RenderCamera.MainCameraTag };
        CameraObject.AddComponent<RenderCamera>();
        CameraObject.AddComponent<CameraRenderingScript>();
        CameraObject.AddComponent<CameraSmoothFollowWithRotation>();
    }

    private static Transform Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(FrameTime);
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.12 s at 1/60 s is 7.2 frames, so 8 are run. The small
    /// subtraction keeps a float error on an exact multiple from adding a frame.
    /// </summary>
    public void Run(float seconds) => Step((int)MathF.Ceiling((seconds / FrameTime) - 1e-3f));

    /// <summary>Runs frames until the opening is over; returns the seconds it took (from now).</summary>
    public float RunOpening(float limit = 10f)
    {
        // Counts unscaled frame time. When the limit is reached it returns without failing, so the
        // caller has to check State to know that the opening really ended.
        float t = 0f;
        while (State == eGAME_STATE.InitialDelay && t < limit)
        {
            Step();
            t += FrameTime;
        }

        return t;
    }

    /// <summary>Ends the opening and lets the follow settle on the free-hand anchor.</summary>
    public void Play()
    {
        RunOpening();
        // One more frame after the hand-over, so the follow has run with the free-hand anchor as
        // its target.
        Step();
    }

    // ---- fingers, in window pixels (origin top-left) ----

    public void Down(Vector2 p)
    {
        // Each finger helper runs a frame after its injection, so a press, a move and a release
        // are seen in separate frames.
        InputSystem.InjectTouchDown(p);
        Step();
    }

    public void Move(Vector2 p)
    {
        InputSystem.InjectTouchMove(p);
        Step();
    }

    public void Up(Vector2 p)
    {
        InputSystem.InjectTouchUp(p);
        Step();
    }

    public void SetMode(e_CAMERA_MODE mode)
    {
        // The mode has to be in the global first, since the call below takes no mode argument.
        GlobalVariables.mCameraMode = mode;
        Cam.SetTargetForCameraToFollow();
    }

    /// <summary>The modes of the "camera" events logged so far, in order.</summary>
    public List<string> LoggedModes()
    {
        // Pushes out what the log still buffers; otherwise the newest events could be missing from
        // the stream.
        EventLog.Flush();
        var modes = new List<string>();
        foreach (string line in Encoding.UTF8.GetString(events.ToArray()).Split('\n'))
        {
            if (!line.Contains("\"type\":\"camera\"", StringComparison.Ordinal))
            {
                continue;
            }

            const string key = "\"mode\":\"";
            // Moves past the key to the start of the value and cuts at the next quote, so
            // "mode":"DriverView" yields DriverView. It counts on every camera line having a mode.
            int i = line.IndexOf(key, StringComparison.Ordinal) + key.Length;
            modes.Add(line[i..line.IndexOf('"', i)]);
        }

        return modes;
    }

    public void Dispose()
    {
        EventLog.Close();
        // A test may have paused time, and the static scale would carry over into the next test.
        // GlobalVariables is reset by the next rig's constructor, not here.
        Time.TimeScale = 1f;
        World.Reset();
        FrameLoop.Reset();
        In.Reset();
        InputSystem.ClearInjected();
    }
}
