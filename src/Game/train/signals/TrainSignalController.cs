using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;

namespace RaptorRails.Train.Signals;

/// <summary>
/// A line-side signal on its alert volume. The player's engine entering the volume turns it red
/// (<see cref="SetSignaltoRed"/>); after <see cref="mf_TargetTime"/> seconds it turns green by itself,
/// which also disarms the exit volume at the signal so passing it no longer costs XP. The green lamp
/// goes out 5 s after that.
/// </summary>
public sealed class TrainSignalController : Behaviour
{
    /// <summary>Seconds the green lamp stays lit after the signal clears.</summary>
    public const float GreenEffectSeconds = 5f;

    /// <summary>The signal's moving part (arm or lamp holder).</summary>
    public GameObject? mg_signalIndicator;

    /// <summary>The authored aspect; set to Green when the wait ends.</summary>
    public e_TRAIN_SIGNAL mCurrentSignal = e_TRAIN_SIGNAL.Red;

    /// <summary>Seconds waited so far.</summary>
    public float mf_Timer;

    /// <summary>Seconds from red to green.</summary>
    public float mf_TargetTime = 100f;

    /// <summary>The wait is running.</summary>
    public bool mb_IsEnableUpdate;

    /// <summary>[0] the red lamp's glow, [1] the green lamp's glow.</summary>
    public GameObject?[] SignalEffect = [];

    /// <summary>Kept for the signal's look; the behaviour does not use it.</summary>
    public Material? _Materials;

    /// <summary>Indicator angles (degrees about its x axis) for each aspect.</summary>
    public float f_AngelRed;
    public float f_AngleGreen = 90f;
    public float f_AngleYellow = 45f;

    /// <summary>The exit volume at the signal: passing it while red costs XP.</summary>
    public Collider? _trainAlertExitCollider;

    protected override void Start()
    {
        SetEffect(0, false);
        SetEffect(1, false);
        if (mg_signalIndicator != null && !mg_signalIndicator.IsDestroyed)
        {
            mg_signalIndicator.Transform.LocalEulerAngles = new System.Numerics.Vector3(AngleFor(mCurrentSignal), 0f, 0f);
        }
    }

    /// <summary>The indicator angle of an aspect.</summary>
    public float AngleFor(e_TRAIN_SIGNAL signal) => signal switch
    {
        e_TRAIN_SIGNAL.Green => f_AngleGreen,
        e_TRAIN_SIGNAL.Yellow => f_AngleYellow,
        _ => f_AngelRed,
    };

    /// <summary>The train entered the alert volume: red lamp on and the wait runs (a running wait goes on, it does not restart).</summary>
    public void SetSignaltoRed()
    {
        SetEffect(0, true);
        SetEffect(1, false);
        mb_IsEnableUpdate = true;
    }

    protected override void Update()
    {
        if (!mb_IsEnableUpdate)
        {
            return;
        }

        mf_Timer += Time.DeltaTime;
        if (mf_Timer > mf_TargetTime)
        {
            mCurrentSignal = e_TRAIN_SIGNAL.Green;
            mf_Timer = 0f;
            mb_IsEnableUpdate = false;
            UpdateNewSignal();
        }
    }

    /// <summary>The signal clears: the exit volume is disarmed, the green lamp lights for a while.</summary>
    public void UpdateNewSignal()
    {
        if (_trainAlertExitCollider != null && !_trainAlertExitCollider.IsDestroyed)
        {
            _trainAlertExitCollider.Enabled = false;
        }

        SetEffect(0, false);
        SetEffect(1, true);
        Invoke(nameof(disableEffect), GreenEffectSeconds);
    }

    /// <summary>The green lamp goes out.</summary>
    public void disableEffect() => SetEffect(1, false);

    /// <summary>The red lamp is lit: the player should wait.</summary>
    public bool IsShowingRed => mb_IsEnableUpdate;

    private void SetEffect(int index, bool on)
    {
        if (index < SignalEffect.Length && SignalEffect[index] is { IsDestroyed: false } fx)
        {
            fx.SetActive(on);
        }
    }
}
