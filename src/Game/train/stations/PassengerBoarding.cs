using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.Train.Stations;

/// <summary>
/// A passenger boards: once it has walked to its door (its walk to the door is a move tween), it
/// gets in and is no longer seen on the platform or left standing on the line after the train leaves.
/// </summary>
public sealed class PassengerBoarding : Behaviour
{
    private CharacterAnimSelector? selector;
    private bool walking;

    /// <summary>Set once the passenger has reached its door and got in.</summary>
    public bool HasBoarded { get; private set; }

    protected override void Start() => selector = GetComponent<CharacterAnimSelector>();

    protected override void Update()
    {
        if (HasBoarded)
        {
            return;
        }

        bool moving = Tweener.Count(GameObject, TweenType.Move) > 0;
        if (moving)
        {
            walking = selector == null || selector.walk || selector.NormalWalk || selector._changeState;
            return;
        }

        if (walking)
        {
            walking = false;
            HasBoarded = true;
            if (selector != null)
            {
                selector.SetAllStateFalse();
                selector.idle = true;
                selector._changeState = true;
            }

            GameObject.SetActive(false);
        }
    }
}
