using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Train.Motion;

/// <summary>
/// The brake button: held, it brakes. What a press does (only while driving; during the tutorial
/// only at its brake step) is the level's, handed over as <see cref="Desk"/> when the level starts.
/// On the desktop the Space key is the same button.
/// </summary>
public sealed class TrainBreakScript : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const KeyCode BrakeKey = KeyCode.Space;

    /// <summary>The level the button works, or none (a HUD without a level: the button does nothing).</summary>
    public IDriverDesk? Desk { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void Update()
    {
        if (Input.GetKeyDown(BrakeKey))
        {
            Press();
        }
        else if (Input.GetKeyUp(BrakeKey))
        {
            Release();
        }
    }

    /// <summary>The button goes down.</summary>
    public void Press() => Desk?.BrakePressed();

    /// <summary>The button comes up (in any state): the brake is released.</summary>
    public void Release() => Desk?.BrakeReleased();
}
