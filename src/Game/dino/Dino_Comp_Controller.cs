using Engine.Scene;

namespace RaptorRails.Dino;

/// <summary>A companion dinosaur's record: a speed and a target; it registers itself when first enabled.</summary>
public sealed class Dino_Comp_Controller : Behaviour
{
    public static Dino_Comp_Controller? _instance;

    public float mf_Speed = 4f;

    public GameObject? _target;

    protected override void Start() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
