using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;

namespace RaptorRails.Train.Motion;

/// <summary>
/// On every wheel body: the wheel's drag by the game state. Driving, the wheels roll free (drag 0)
/// unless the brake is held, when the drag builds up towards 3; standing (the opening views, a
/// station stop, the end of the level) they hold the train with a drag of 50.
/// </summary>
public sealed class TrainWheelsScript : Behaviour
{
    /// <summary>Drag of a held brake.</summary>
    public const float BrakeDrag = 3f;

    /// <summary>Drag while the train stands (opening views, station, level over).</summary>
    public const float StandDrag = 50f;

    /// <summary>Drag when there is no level controller (a train on show).</summary>
    public const float NoLevelDrag = 0.1f;

    /// <summary>The wheel's top spin rate in radians per second; with the wheel radius it caps the train's speed.</summary>
    public const float MaxSpin = 50f;

    public bool IsLeftWheel;

    /// <summary>How fast the brake drag builds up (fraction of the gap per second).</summary>
    public float f_DragSpeed = 0.5f;

    private Rigidbody? body;

    /// <summary>The level's controls, handed over by the train when the level creates it; none for a train on show.</summary>
    public ITrainControls? Controls { get; set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Start()
    {
        body ??= GetComponent<Rigidbody>();
        if (body != null)
        {
            body.MaxAngularVelocity = MaxSpin;
        }
    }

    protected override void Update()
    {
        if (body == null)
        {
            return;
        }

        body.Drag = NextDrag(Controls, body.Drag, Time.DeltaTime, f_DragSpeed);
    }

    /// <summary>The wheel drag after a frame of <paramref name="dt"/> seconds, from the level's state and brake.</summary>
    public static float NextDrag(ITrainControls? controls, float drag, float dt, float buildUp)
    {
        if (controls == null)
        {
            return NoLevelDrag;
        }

        switch (GlobalVariables.mGameState)
        {
            case eGAME_STATE.InitialDelay:
            case eGAME_STATE.LevelComplete:
            case eGAME_STATE.LevelFailed:
            case eGAME_STATE.Station:
                return StandDrag;
            default:
                if (!controls.Brake)
                {
                    return 0f;
                }

                float t = Math.Clamp(dt * buildUp, 0f, 1f);
                return drag + ((BrakeDrag - drag) * t);
        }
    }
}
