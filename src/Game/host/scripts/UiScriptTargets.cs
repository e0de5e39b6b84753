using System.Numerics;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Host;

/// <summary>
/// Finds a script's controls by object name, in screen pixels: a UI control by its rectangle, a
/// 3-D control (an object with a collider, such as a level button on the map) at the screen point
/// where the main camera draws it, checked with the same ray cast a finger's press makes. When
/// several objects share a name (the pages' "Close"), the one on screen is taken.
/// </summary>
internal sealed class UiScriptTargets : IScriptTargets
{
    public bool TryFind(string name, out Vector2 screenCenter, out string whyNot)
    {
        screenCenter = default;
        GameObject? obj = GameObject.Find(name);
        if (obj == null)
        {
            whyNot = GameObject.FindIncludingInactive(name) != null
                ? $"\"{name}\" is inactive"
                : $"there is no object named \"{name}\"";
            return false;
        }

        Vector2? c = UiQuery.ScreenCenterOf(obj) ?? ShownNamesake(name);
        if (c != null)
        {
            screenCenter = c.Value;
            whyNot = "";
            return true;
        }

        if (obj.GetComponent<Collider>() is { } collider && obj.GetComponent<RectTransform>() == null)
        {
            return TryFind3D(obj, collider, out screenCenter, out whyNot);
        }

        whyNot = $"\"{name}\" is not on screen (hidden, scaled to nothing or off the screen)";
        return false;
    }

    /// <summary>Another active UI object of the same name that is on screen.</summary>
    private static Vector2? ShownNamesake(string name)
    {
        foreach (RectTransform rt in GameObject.FindObjectsOfType<RectTransform>())
        {
            if (rt.GameObject.Name == name && UiQuery.ScreenCenterOf(rt.GameObject) is Vector2 at)
            {
                return at;
            }
        }

        return null;
    }

    /// <summary>The screen point of a 3-D control's centre, when the main camera sees it and a press there would pick it.</summary>
    private static bool TryFind3D(GameObject obj, Collider collider, out Vector2 screenCenter, out string whyNot)
    {
        screenCenter = default;
        Camera? cam = Camera.Main;
        if (cam == null || !collider.IsActiveAndEnabled)
        {
            whyNot = cam == null ? "there is no main camera to see it through" : $"\"{obj.Name}\" has no active collider";
            return false;
        }

        collider.GetWorldBounds(out Vector3 min, out Vector3 max);
        Vector3 s = cam.WorldToScreenPoint((min + max) * 0.5f);
        var at = new Vector2(s.X, Screen.Height - s.Y);
        if (s.Z <= 0f || at.X < 0f || at.Y < 0f || at.X >= Screen.Width || at.Y >= Screen.Height)
        {
            whyNot = $"\"{obj.Name}\" is not on screen (outside the camera's view)";
            return false;
        }

        Ray ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, cam.FarClipPlane + 1000f) || hit.Collider.GameObject != obj)
        {
            whyNot = $"\"{obj.Name}\" is covered by \"{(hit.Collider != null ? hit.Collider.GameObject.Name : "nothing")}\" where it is drawn";
            return false;
        }

        screenCenter = at;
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
