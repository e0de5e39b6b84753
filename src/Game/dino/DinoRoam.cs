using Engine.Scene;

namespace RaptorRails.Dino;

/// <summary>
/// A dinosaur that only shows a state: it stands (or wanders along a path its object's path mover
/// follows) and writes its state into "AnimCount" every frame.
/// </summary>
public sealed class DinoRoam : DinoActor
{
    public DinoRoam()
    {
        mf_WalkSpeed = 2f;
        mf_RunSpeed = 6f;
    }

    /// <summary>The roaming dinosaur created last.</summary>
    public static DinoRoam? _instance;

    public bool Is_RunAway;

    public bool Is_Attack;

    public bool Is_HeadShot;

    protected override void Awake() => _instance = this;

    protected override void Start() => TakeAnimator();

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
