using Engine.Scene;
using Engine.UI;
using RaptorRails.UI;

namespace RaptorRails.Train.Switching;

/// <summary>
/// The HUD horn button's press handler: the horn sounds while the button is held, and every frame it
/// is held the level is told the horn is sounding, so holding it through the start of a horn zone
/// still earns the zone's reward.
/// </summary>
public sealed class HornCheckScript : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The button is held.</summary>
    public bool isHornClick;

    /// <summary>The level the horn pays in, handed over when the level starts; none: the horn only sounds.</summary>
    public IDriverDesk? Desk { get; set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        isHornClick = true;
        SoundController.Instance?.StartHorn();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isHornClick = false;
        SoundController.Instance?.StopHorn();
    }

    protected override void Update()
    {
        if (isHornClick)
        {
            Desk?.HornSounding();
        }
    }

    protected override void OnDisable()
    {
        // a button hidden while held (a popup over the HUD) would otherwise blow for ever
        if (isHornClick)
        {
            isHornClick = false;
            SoundController.Instance?.StopHorn();
        }
    }
}
