using Engine.Animation;
using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Dino;

/// <summary>
/// What every dinosaur's behaviour shares: its state, its animation controller, its health and
/// speeds, the flags of a hit, and the state written into "AnimCount" every frame. A kind sets its
/// own defaults in its constructor.
/// </summary>
public abstract class DinoActor : Behaviour
{
    public Dino_State m_CurrentDinoState;

    public Animator? Dino_Animator;

    public float mf_Health = 100f;

    /// <summary>Metres per second (the chaser's: per frame second of each of its steps).</summary>
    public float mf_WalkSpeed = 4f;

    public float mf_RunSpeed = 8f;

    /// <summary>Seconds before a move starts.</summary>
    public float mf_StartDelay;

    /// <summary>Seconds of rest at a point before moving on.</summary>
    public float mf_WaitTime = 1f;

    /// <summary>Playback speed set when walking starts from Idle.</summary>
    public float Animspeed_Walk = 1f;

    public float Animspeed_Run = 1f;

    public bool Is_BodyShot;

    public bool Is_AlreadyHurt;

    public float DistBw_Player;

    public float Attack_Dist = 5f;

    /// <summary>The distance to the current goal, as last measured.</summary>
    public float Distance;

    /// <summary>Takes the animation controller from this object.</summary>
    protected void TakeAnimator() => Dino_Animator = GetComponent<Animator>();

    protected override void Update() => Dino_Animator?.SetInteger(DinoAnim.AnimCount, (int)m_CurrentDinoState);
}
