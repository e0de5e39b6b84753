using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.Train.Signals;

/// <summary>
/// The start volume of crossing traffic: when the player's engine enters it, the AI train sets off,
/// or, when there is none, every road vehicle's path mover starts its run (each after its own delay).
/// </summary>
public sealed class TrainAIEnableOnTrigger : Behaviour
{
    public AIWayPointMovement? _TrainAIScript;

    /// <summary>Road vehicles: each runs its authored path once when started.</summary>
    public PathMover?[] _CarsAIScript = [];

    /// <summary>Seconds each road vehicle waits after the trigger before it sets off (none: at once).</summary>
    public float[] _CarsStartDelay = [];

    private bool[] launched = [];
    private float waited;
    private bool counting;

    /// <summary>Starts the traffic of this volume.</summary>
    public void OnTriggerToEnableAIMovement()
    {
        if (_TrainAIScript != null && !_TrainAIScript.IsDestroyed)
        {
            _TrainAIScript.mb_IsStart = true;
            return;
        }

        // vehicles with no delay go at once, in array order; the others when their time comes
        if (launched.Length != _CarsAIScript.Length)
        {
            launched = new bool[_CarsAIScript.Length];
        }

        waited = 0f;
        counting = false;
        for (int i = 0; i < _CarsAIScript.Length; i++)
        {
            launched[i] = DelayOf(i) <= 0f;
            if (launched[i])
            {
                StartCar(i);
            }
            else
            {
                counting = true;
            }
        }
    }

    protected override void Update()
    {
        if (!counting)
        {
            return;
        }

        waited += Engine.Timing.Time.DeltaTime;
        counting = false;
        for (int i = 0; i < launched.Length && i < _CarsAIScript.Length; i++)
        {
            if (launched[i])
            {
                continue;
            }

            if (waited >= DelayOf(i))
            {
                launched[i] = true;
                StartCar(i);
            }
            else
            {
                counting = true;
            }
        }
    }

    private float DelayOf(int i) => i < _CarsStartDelay.Length ? _CarsStartDelay[i] : 0f;

    private void StartCar(int i)
    {
        PathMover? mover = _CarsAIScript[i];
        if (mover == null || mover.IsDestroyed)
        {
            return;
        }

        if (!mover.GameObject.ActiveSelf)
        {
            mover.GameObject.SetActive(true);
        }

        mover.StartMoving();
    }
}
