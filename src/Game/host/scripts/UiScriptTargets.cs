/*
 * Turns the object name of a control into screen pixel positions for a script. TryFind gives one
 * centre point, while TrySliderDrag gives the points for a slider's present value and for the
 * wanted one. Both look among active objects, then ask UiQuery for positions; on failure they
 * return false with default positions and the reason in whyNot.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Host;

/// <summary>Finds a script's controls by object name among the shown UI, in screen pixels.</summary>
internal sealed class UiScriptTargets : IScriptTargets
{
    public bool TryFind(string name, out Vector2 screenCenter, out string whyNot)
    {
        screenCenter = default;
        GameObject? obj = GameObject.Find(name);
        if (obj == null)
        {
            // This wider search runs only after the active one has failed and only picks the
            // message; an inactive object still counts as not found.
            whyNot = GameObject.FindIncludingInactive(name) != null
                ? $"\"{name}\" is inactive"
                : $"there is no object named \"{name}\"";
            return false;
        }

        Vector2? c = UiQuery.ScreenCenterOf(obj);
        if (c == null)
        {
            whyNot = $"\"{name}\" is not on screen (hidden, scaled to nothing or off the screen)";
            return false;
        }

        screenCenter = c.Value;
        whyNot = "";
        return true;
    }

    public bool TrySliderDrag(string name, float value, out Vector2 from, out Vector2 to, out string whyNot)
    {
        from = to = default;
        GameObject? obj = GameObject.Find(name);
        Slider? slider = obj?.GetComponent<Slider>();
        if (obj == null || slider == null)
        {
            whyNot = obj == null ? $"there is no active object named \"{name}\"" : $"\"{name}\" is not a slider";
            return false;
        }

        Vector2? start = UiQuery.SliderPoint(obj, slider.Value);
        Vector2? end = UiQuery.SliderPoint(obj, value);
        if (start == null || end == null)
        {
            whyNot = $"the slider \"{name}\" is not on screen";
            return false;
        }

        from = start.Value;
        to = end.Value;
        whyNot = "";
        return true;
    }
}
