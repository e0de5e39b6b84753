using Engine.Animation;
using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Dino;

/// <summary>
/// A dinosaur that only shows a state: it stands (or wanders along a path its object's path mover
/// follows) and writes its state into "AnimCount" every frame.
/// </summary>
public sealed class DinoRoam : Behaviour
{
    /// <summary>The roaming dinosaur created last.</summary>
    public static DinoRoam? _instance;

    public Dino_State m_CurrentDinoState;

    public Animator? Dino_Animator;

    public float mf_Health = 100f;

    public float mf_WalkSpeed = 2f;

    public float mf_RunSpeed = 6f;

    public float mf_StartDelay;

    public float mf_WaitTime = 1f;

    public float Animspeed_Walk = 1f;

    public float Animspeed_Run = 1f;

    public bool Is_RunAway;

    public bool Is_Attack;

    public bool Is_HeadShot;

    public bool Is_BodyShot;

    public bool Is_AlreadyHurt;

    public float DistBw_Player;

    public float Attack_Dist = 5f;

    public float Distance;

    protected override void Awake() => _instance = this;

    protected override void Start() => Dino_Animator = GetComponent<Animator>();

    protected override void Update() => Dino_Animator?.SetInteger(DinoAnim.AnimCount, (int)m_CurrentDinoState);

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Kept for the scenes that call it; does nothing.</summary>
    public void Call_LF()
    {
    }
}
