using Engine.Animation;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Train.Stations;

/// <summary>
/// A passenger's animation switches: nineteen state flags that are copied into the passenger's
/// animation controller (its boolean parameters of the same names) on the frame after
/// <see cref="_changeState"/> is set.
/// </summary>
public sealed class CharacterAnimSelector : Behaviour
{
    public bool run;
    public bool walk;
    public bool dead;
    public bool idle;
    public bool dancing;
    public bool sitting;
    public bool crouch;
    public bool climbingRope;
    public bool shoot;
    public bool walkWithGun;
    public bool psycoRun;
    public bool slowRun;
    public bool sitOnRoad;
    public bool yelling;
    public bool talkingOnPhone;
    public bool girlTalking;
    public bool tellingSecret;
    public bool hanging;
    public bool NormalWalk;

    /// <summary>Apply the flags on the next frame.</summary>
    public bool _changeState;

    public Animator? _animator;
    public Renderer? _renderer;
    public bool isAnimatorEnabled;

    protected override void Start()
    {
        _animator ??= GetComponent<Animator>();
        _renderer ??= GetComponent<Renderer>();
        isAnimatorEnabled = _animator != null;
    }

    protected override void Update()
    {
        if (_changeState)
        {
            ChangeState();
            _changeState = false;
        }
    }

    /// <summary>Clears the nineteen state flags (not <see cref="_changeState"/>).</summary>
    public void SetAllStateFalse()
    {
        run = false;
        walk = false;
        dead = false;
        idle = false;
        dancing = false;
        sitting = false;
        crouch = false;
        climbingRope = false;
        shoot = false;
        walkWithGun = false;
        psycoRun = false;
        slowRun = false;
        sitOnRoad = false;
        yelling = false;
        talkingOnPhone = false;
        girlTalking = false;
        tellingSecret = false;
        hanging = false;
        NormalWalk = false;
    }

    /// <summary>The passenger sets off walking (applied on the next frame).</summary>
    public void StartNormalWalk()
    {
        SetAllStateFalse();
        walk = true;
        NormalWalk = true;
        _changeState = true;
    }

    /// <summary>Copies the flags into the animation controller's boolean parameters.</summary>
    public void ChangeState()
    {
        _animator ??= GetComponent<Animator>();
        Animator? a = _animator;
        if (a == null || a.IsDestroyed)
        {
            return;
        }

        a.SetBool(PassengerParams.WithGun, walkWithGun);
        a.SetBool(PassengerParams.ClimbingRope, climbingRope);
        a.SetBool(PassengerParams.Dancing, dancing);
        a.SetBool(PassengerParams.Sitting, sitting);
        a.SetBool(PassengerParams.PsycoRun, psycoRun);
        a.SetBool(PassengerParams.TalkingOnPhone, talkingOnPhone);
        a.SetBool(PassengerParams.GirlTalking, girlTalking);
        a.SetBool(PassengerParams.TellingSecret, tellingSecret);
        a.SetBool(PassengerParams.SittingOnRoad, sitOnRoad);
        a.SetBool(PassengerParams.Yelling, yelling);
        a.SetBool(PassengerParams.Hanging, hanging);
        a.SetBool(PassengerParams.Run, run);
        a.SetBool(PassengerParams.Walk, walk);
        a.SetBool(PassengerParams.Dead, dead);
        a.SetBool(PassengerParams.Idle, idle);
        a.SetBool(PassengerParams.Crouch, crouch);
        a.SetBool(PassengerParams.Shoot, shoot);
        a.SetBool(PassengerParams.SlowRun, slowRun);
        a.SetBool(PassengerParams.NormalWalk, NormalWalk);
    }
}
