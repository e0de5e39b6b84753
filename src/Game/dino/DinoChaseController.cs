using Engine.Animation;
using Engine.Core;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;

namespace RaptorRails.Dino;

/// <summary>
/// The big dinosaur that chases the train. It idles slowly until its start volume calls
/// <see cref="TriggerActive"/>, then every 0.07 s it steps towards the train by one frame's worth of
/// its speed, attacks (and stops) within 5 m, and gives up when its end volume is reached or the
/// train has crashed.
/// </summary>
public sealed class DinoChaseController : DinoActor
{
    /// <summary>Seconds between steps of the chase.</summary>
    public const float ChaseInterval = 0.07f;

    /// <summary>Within this distance of its target it attacks.</summary>
    public const float AttackDistance = 5f;

    /// <summary>Index of the train's child the chaser runs at.</summary>
    public const int TargetChildIndex = 4;

    /// <summary>The chaser of the level.</summary>
    public static DinoChaseController? _instance;

    public DinoChaseController()
    {
        mf_WalkSpeed = 8f;
        mf_WaitTime = 0f;
    }

    /// <summary>What it chases.</summary>
    public Transform? Target;

    public Transform? Endpoint;

    public float mf_Fighttime;

    public bool Is_RunAway;

    public bool Is_Attack;

    public bool WeakDino;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        TakeAnimator();
        m_CurrentDinoState = Dino_State.Idle;
        if (Dino_Animator != null)
        {
            Dino_Animator.Speed = 0.3f;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>The chase begins: full playback speed, the train's fifth child as the target, a step every 0.07 s.</summary>
    public void TriggerActive()
    {
        if (Dino_Animator != null)
        {
            Dino_Animator.Speed = 1f;
        }

        GameObject? train = GamePlayManager.Instance?._CurrentTrainObject;
        if (train != null && train.Transform.ChildCount > TargetChildIndex)
        {
            Target = train.Transform.GetChild(TargetChildIndex);
        }

        CancelInvoke(nameof(ChaseTrain));
        InvokeRepeating(nameof(ChaseTrain), mf_StartDelay, ChaseInterval);
        Log.Info("INSIDEEE");
    }

    /// <summary>The chase ends: it stands idle where it is.</summary>
    public void TriggerEndActive()
    {
        CancelInvoke(nameof(ChaseTrain));
        m_CurrentDinoState = Dino_State.Idle;
    }

    /// <summary>The train's root: the object of the train's motion component, else the level's train.</summary>
    private static Transform? TrainRoot()
    {
        TrainMovementScript? motion = TrainMovementScript.Instance;
        if (motion != null && !motion.IsDestroyed)
        {
            return motion.Transform;
        }

        GameObject? train = GamePlayManager.Instance?._CurrentTrainObject;
        return train != null && !train.IsDestroyed ? train.Transform : null;
    }

    /// <summary>One step of the chase.</summary>
    public void ChaseTrain()
    {
        Transform? target = Target;
        if (target == null || target.GameObject.IsDestroyed)
        {
            target = TrainRoot();
        }

        if (target != null)
        {
            Distance = System.Numerics.Vector3.Distance(Transform.Position, target.Position);
            if (Distance <= AttackDistance)
            {
                m_CurrentDinoState = Dino_State.Attack;
                CancelInvoke(nameof(ChaseTrain));
                Log.Info("chaser reached the train");
            }
            else
            {
                m_CurrentDinoState = Dino_State.Run;
                DinoMotion.Face(Transform, target.Position);
                Transform.Position = Mathx.MoveTowards(Transform.Position, target.Position, mf_WalkSpeed * Time.DeltaTime);
            }
        }

        if (GamePlayManager.Instance is { mb_isCrashed: true })
        {
            CancelInvoke(nameof(ChaseTrain));
            m_CurrentDinoState = Dino_State.Idle;
        }
    }
}
