using System.Collections;
using Engine.Core;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;

namespace RaptorRails.Dino;

/// <summary>
/// What every walking dinosaur shares: its state, its animation controller, the point it walks to and
/// the point it runs off to, and the routine that takes it there. Each step runs by name once a frame
/// (a repeat of 0.01 s is shorter than any frame): walk (or run) to <see cref="Target"/>, rest there
/// eating or idling at a quarter of the playback speed for <see cref="mf_WaitTime"/>, then run to
/// <see cref="Endpoint"/> and rest there for good. The state goes to "AnimCount" every frame.
/// </summary>
public abstract class DinoWalker : DinoActor
{
    /// <summary>Seconds between steps of a repeating move: shorter than a frame, so one step a frame.</summary>
    public const float StepInterval = 0.01f;

    /// <summary>Playback speed while resting.</summary>
    public const float RestAnimSpeed = 0.25f;

    /// <summary>The point to walk to.</summary>
    public GameObject? Target;

    /// <summary>The point to run off to.</summary>
    public GameObject? Endpoint;

    public bool Is_RunAway;

    public bool Is_Attack;

    private Coroutine? waiting;

    /// <summary>Starts the walk to <see cref="Target"/>: after <see cref="mf_StartDelay"/>, one step a frame.</summary>
    protected void StartWalking() => InvokeRepeating(nameof(MoveTo_Point), mf_StartDelay, StepInterval);

    /// <summary>One step towards <see cref="Target"/>; on arrival the rest and the wait begin.</summary>
    public void MoveTo_Point()
    {
        if (Target == null || Target.IsDestroyed)
        {
            // nowhere to walk to: rest where it stands, then run off as if it had arrived
            Distance = 0f;
            Arrive();
            return;
        }

        if (m_CurrentDinoState == Dino_State.Idle && Dino_Animator != null)
        {
            Dino_Animator.Speed = Animspeed_Walk;
        }

        if (!DinoMotion.Step(Transform, Target.Transform.Position, mf_WalkSpeed * Time.DeltaTime, out Distance))
        {
            m_CurrentDinoState = m_CurrentDinoState == Dino_State.Run ? Dino_State.Run : Dino_State.Walk;
            return;
        }

        Arrive();
    }

    private void Arrive()
    {
        CancelInvoke(nameof(MoveTo_Point));
        Rest();
        waiting = StartCoroutine(MakewayforTrain());
    }

    /// <summary>Waits <see cref="mf_WaitTime"/>, then starts the run to <see cref="Endpoint"/>.</summary>
    public IEnumerator MakewayforTrain()
    {
        yield return new WaitForSeconds(mf_WaitTime);
        InvokeRepeating(nameof(MoveDinoaway), mf_StartDelay, StepInterval);
    }

    /// <summary>One step of the run to <see cref="Endpoint"/>; there it rests for good.</summary>
    public void MoveDinoaway()
    {
        m_CurrentDinoState = Dino_State.Run;
        if (waiting != null)
        {
            StopCoroutine(waiting);
            waiting = null;
        }

        if (Dino_Animator != null)
        {
            Dino_Animator.Speed = 1f;
        }

        OnRunOffStep();
        if (Endpoint == null || Endpoint.IsDestroyed)
        {
            Distance = 0f;
            CancelInvoke(nameof(MoveDinoaway));
            Rest();
            return;
        }

        if (DinoMotion.Step(Transform, Endpoint.Transform.Position, mf_WalkSpeed * Time.DeltaTime, out Distance))
        {
            CancelInvoke(nameof(MoveDinoaway));
            Rest();
        }
    }

    /// <summary>Called on each step of the run-off, before it moves.</summary>
    protected virtual void OnRunOffStep()
    {
    }

    /// <summary>Eat or idle, even odds, at the slow resting playback speed.</summary>
    private void Rest()
    {
        m_CurrentDinoState = Rng.Range(0, 2) == 1 ? Dino_State.Eat : Dino_State.Idle;
        if (Dino_Animator != null)
        {
            Dino_Animator.Speed = RestAnimSpeed;
        }

        Log.Info("CurrentDinoState---" + StateName(m_CurrentDinoState));
    }

    /// <summary>The state's name without formatting (a fixed table).</summary>
    public static string StateName(Dino_State s) => s switch
    {
        Dino_State.Idle => "Idle",
        Dino_State.Walk => "Walk",
        Dino_State.Run => "Run",
        Dino_State.Hurt => "Hurt",
        Dino_State.Attack => "Attack",
        Dino_State.HeadShot_Dead => "HeadShot_Dead",
        Dino_State.Normal_Dead => "Normal_Dead",
        Dino_State.Eat => "Eat",
        _ => "Unknown",
    };
}
