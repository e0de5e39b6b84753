using System.Numerics;
using Engine.Animation;
using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Dino;

/// <summary>
/// A dinosaur of the chase scene that runs along the path its path mover follows. Every 0.1 s it
/// checks how far the end of its path is; there a big one eats and a small one falls dead, and the
/// check stops. Its state goes to "AnimCount" every frame.
/// </summary>
public sealed class DinoChaseSmallDino : Behaviour
{
    /// <summary>Seconds between checks of the distance to the end of the path.</summary>
    public const float CheckInterval = 0.1f;

    public static DinoChaseSmallDino? _instance;

    public Dino_State m_CurrentDinoState = Dino_State.Run;

    public Animator? Dino_Animator;

    /// <summary>Where its path ends.</summary>
    public GameObject? _target;

    public GameObject? RunAway_Target;

    public float mf_Health = 100f;

    public float mf_WalkSpeed = 6f;

    public float mf_RunSpeed = 6f;

    public float mf_StartDelay;

    public float mf_WaitTime;

    public float Animspeed_Walk = 1f;

    public float Animspeed_Run = 1f;

    /// <summary>A big one eats at the end of its path.</summary>
    public bool BigDino;

    /// <summary>A small one falls dead at the end of its path.</summary>
    public bool SmallDino;

    public bool Is_HeadShot;

    public bool Is_BodyShot;

    public bool Is_AlreadyHurt;

    public float DistBw_Player;

    public float Attack_Dist = 5f;

    public float Distance;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        Dino_Animator = GetComponent<Animator>();
        InvokeRepeating(nameof(DinoChase), mf_StartDelay, CheckInterval);
    }

    protected override void Update() => Dino_Animator?.SetInteger(DinoAnim.AnimCount, (int)m_CurrentDinoState);

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Checks the distance to the end of the path; there it eats (big) or dies (small).</summary>
    public void DinoChase()
    {
        if (_target == null || _target.IsDestroyed)
        {
            return;
        }

        Distance = Vector3.Distance(Transform.Position, _target.Transform.Position);
        if (Distance >= 0.3f)
        {
            return;
        }

        if (BigDino)
        {
            m_CurrentDinoState = Dino_State.Eat;
        }
        else if (SmallDino)
        {
            m_CurrentDinoState = Dino_State.Normal_Dead;
        }

        CancelInvoke(nameof(DinoChase));
    }

    /// <summary>Kept for the scenes that call it; does nothing.</summary>
    public void TriggerStart()
    {
    }
}
