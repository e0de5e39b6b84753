using System.Numerics;
using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Dino;

/// <summary>
/// A dinosaur of the chase scene that runs along the path its path mover follows. Every 0.1 s it
/// checks how far the end of its path is; there a big one eats and a small one falls dead, and the
/// check stops. Its state goes to "AnimCount" every frame.
/// </summary>
public sealed class DinoChaseSmallDino : DinoActor
{
    /// <summary>Seconds between checks of the distance to the end of the path.</summary>
    public const float CheckInterval = 0.1f;

    public static DinoChaseSmallDino? _instance;

    public DinoChaseSmallDino()
    {
        m_CurrentDinoState = Dino_State.Run;
        mf_WalkSpeed = 6f;
        mf_RunSpeed = 6f;
        mf_WaitTime = 0f;
    }

    /// <summary>Where its path ends.</summary>
    public GameObject? _target;

    public GameObject? RunAway_Target;

    /// <summary>A big one eats at the end of its path.</summary>
    public bool BigDino;

    /// <summary>A small one falls dead at the end of its path.</summary>
    public bool SmallDino;

    public bool Is_HeadShot;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        TakeAnimator();
        InvokeRepeating(nameof(DinoChase), mf_StartDelay, CheckInterval);
    }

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
}
