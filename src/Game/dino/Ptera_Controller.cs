using Engine.Animation;
using Engine.Scene;
using Engine.Tween;
using RaptorRails.Core;

namespace RaptorRails.Dino;

/// <summary>
/// A pterosaur: writes its state into "PteraCount" every frame. Its flight is the path its object's
/// path mover follows; a dead one stops flying, so the fall its rig plays happens where it was hit.
/// </summary>
public sealed class Ptera_Controller : Behaviour
{
    public PteraState m_CurrentPteraState;

    public Animator? Ptera_Animator;

    public int mf_PteraHeath = 100;

    private PathMover? mover;

    protected override void Start()
    {
        Ptera_Animator = GetComponent<Animator>();
        mover = GetComponent<PathMover>();
    }

    protected override void Update()
    {
        Ptera_Animator?.SetInteger(DinoAnim.PteraCount, (int)m_CurrentPteraState);
        if (m_CurrentPteraState == PteraState.Dead && mover != null && mover.IsMoving)
        {
            mover.StopMoving();
        }
    }
}
