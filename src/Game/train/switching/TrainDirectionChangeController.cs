using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Train.Switching;

/// <summary>The direction slider's release handler: the slider springs back to the middle, so one drag is one swipe.</summary>
public sealed class TrainDirectionChangeController : Behaviour, IPointerUpHandler
{
    private Slider? slider;

    public void OnPointerUp(PointerEventData eventData)
    {
        slider ??= GetComponent<Slider>();
        if (slider != null)
        {
            slider.Value = 0f;
        }
    }
}
