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
    private bool sawWalk;

    /// <summary>Set once the passenger has reached its door and got in.</summary>
    public bool HasBoarded { get; private set; }

    protected override void Start() => selector = GetComponent<CharacterAnimSelector>();

    protected override void Update()
    {
        // waiting passengers cost one flag test a frame; only a walker looks for its move
        if (HasBoarded || selector == null || !(selector.walk || selector.NormalWalk))
        {
            return;
        }

        if (Tweener.Count(GameObject, TweenType.Move) > 0)
        {
            sawWalk = true;
            return;
        }

        if (!sawWalk)
        {
            return;
        }

        HasBoarded = true;
        selector.SetAllStateFalse();
        selector.idle = true;
        selector._changeState = true;
        GameObject.SetActive(false);
    }
}
