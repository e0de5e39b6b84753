using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;
using RenderCamera = Engine.Render.Camera;

namespace RaptorRails.Content.Art.Cab;

/// <summary>
/// The driver's cab round the driver view, carried by the gameplay camera: a roof and window
/// pillars that frame a wide windscreen, and a desk with a speed gauge, a brake-pressure gauge,
/// the throttle lever (it follows the throttle) and the brake handle (it goes over while the brake
/// is held). The frame lies under the HUD, so the roof sits behind the top row of read-outs and the
/// desk behind the bottom row and the windscreen between them is clear. While the driver looks out
/// of it, the engine's own body (whose inside would stand in the way) is not drawn.
/// </summary>
public sealed class DriverCab : Behaviour
{
    public const string CabName = "DriverCab";

    /// <summary>The gauges' full scales: speed points, and the brake's pressure from 0 to 1.</summary>
    public const float SpeedScale = 100f;

    /// <summary>Seconds for the brake pressure to build up, and to bleed off.</summary>
    public const float BrakeApply = 0.6f;
    public const float BrakeRelease = 1.4f;

    private GameObject? cab;
    private Transform? speedNeedle;
    private Transform? brakeNeedle;
    private Transform? throttleLever;
    private Transform? brakeHandle;
    private float builtAspect;
    private float pressure;
    private Slider? throttle;
    private readonly List<MeshRenderer> hidden = new();

    /// <summary>The cab is showing (the driver view holds the camera).</summary>
    public bool Showing => cab != null && cab.ActiveSelf;

    /// <summary>The brake pressure the gauge shows, 0 to 1.</summary>
    public float Pressure => pressure;

    /// <summary>The throttle lever's turn in degrees (0 shut, <see cref="DriverCabArt.LeverSweep"/> wide open).</summary>
    public float LeverTurn { get; private set; }

    protected override void LateUpdate()
    {
        bool driving = GlobalVariables.mCameraMode == e_CAMERA_MODE.DriverView && GlobalVariables.mGameState != eGAME_STATE.InitialDelay;
        if (!driving)
        {
            Hide();
            return;
        }

        RenderCamera? cam = GetComponent<RenderCamera>();
        float aspect = cam != null ? cam.Aspect : 16f / 9f;
        if (cab == null || MathF.Abs(aspect - builtAspect) > 0.01f)
        {
            Build(cam, aspect);
        }

        if (!cab!.ActiveSelf)
        {
            cab.SetActive(true);
            HideEngineBody();
        }

        Drive(Engine.Timing.Time.DeltaTime);
    }

    protected override void OnDisable() => Hide();

    private void Build(RenderCamera? cam, float aspect)
    {
        if (cab != null)
        {
            GameObject.Destroy(cab);
        }

        builtAspect = aspect;
        float fov = cam?.FieldOfView ?? 55f;
        DriverCabParts parts = DriverCabArt.Build(Transform, fov, aspect);
        cab = parts.Root;
        cab.Name = CabName;
        speedNeedle = parts.SpeedNeedle;
        brakeNeedle = parts.BrakeNeedle;
        throttleLever = parts.ThrottleLever;
        brakeHandle = parts.BrakeHandle;
        cab.SetActive(false);
    }

    /// <summary>Needles and handles from the train, the throttle and the brake.</summary>
    private void Drive(float dt)
    {
        float speed = TrainMovementScript.Instance is { IsDestroyed: false } train ? train.m_fTrainSpeed : 0f;
        bool braking = GamePlayManager.Instance is { } gm && gm.mb_IsBreak;
        float rate = braking ? dt / BrakeApply : -dt / BrakeRelease;
        pressure = Math.Clamp(pressure + rate, 0f, 1f);
        throttle ??= GameObject.Find("Accelerometer")?.GetComponent<Slider>();
        float open = throttle != null ? Math.Clamp(throttle.NormalizedValue, 0f, 1f) : 0f;
        LeverTurn = open * DriverCabArt.LeverSweep;

        Turn(speedNeedle, DriverCabArt.NeedleAngle(Math.Clamp(speed / SpeedScale, 0f, 1f)));
        Turn(brakeNeedle, DriverCabArt.NeedleAngle(pressure));
        Turn(throttleLever, DriverCabArt.LeverRest - LeverTurn);
        Turn(brakeHandle, braking ? DriverCabArt.HandleApplied : 0f);
    }

    private static void Turn(Transform? t, float degrees)
    {
        if (t != null)
        {
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathx.Deg2Rad);
        }
    }

    private void Hide()
    {
        if (cab != null && cab.ActiveSelf)
        {
            cab.SetActive(false);
        }

        foreach (MeshRenderer r in hidden)
        {
            if (!r.IsDestroyed)
            {
                r.Enabled = true;
            }
        }

        hidden.Clear();
    }

    /// <summary>The body the camera sits in: its inner walls would fill the windscreen.</summary>
    private void HideEngineBody()
    {
        if (TrainMovementScript.Instance is not { IsDestroyed: false } train)
        {
            return;
        }

        Vector3 eye = Transform.Position;
        foreach (MeshRenderer r in train.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.GameObject.Name is not ("Body" or "Lamps"))
            {
                continue;
            }

            Bounds b = r.Bounds;
            if (Vector3.Distance(b.ClosestPoint(eye), eye) < 1.5f)
            {
                r.Enabled = false;
                hidden.Add(r);
            }
        }
    }
}
