using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Where controls are on screen, for scripts and tests that press them through the touch path
/// ("tap NAME" presses at <see cref="ScreenCenterOf"/>). Screen pixels, origin top-left, y down.
/// </summary>
public static class UiQuery
{
    /// <summary>
    /// True when the object is active, in a loaded scene, under a root canvas, and no canvas on its way up is
    /// disabled. (It may still be covered by something else, or transparent.)
    /// </summary>
    public static bool IsShown(GameObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || !obj.SceneData.Activated)
        {
            return false;
        }

        bool underCanvas = false;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            Canvas? c = t.GameObject.GetComponent<Canvas>();
            if (c != null)
            {
                if (!c.Enabled)
                {
                    return false;
                }

                underCanvas = true;
            }
        }

        return underCanvas;
    }

    /// <summary>The on-screen bounding box of the object's rectangle, or null when it is not shown.</summary>
    public static Rect? ScreenRectOf(GameObject obj)
    {
        if (!IsShown(obj) || !UiLayout.TryCompute(obj.Transform, Screen.Width, Screen.Height, out UiNode node))
        {
            return null;
        }

        return node.ScreenBounds;
    }

    /// <summary>
    /// The centre of the object's rectangle in screen pixels, or null when it is inactive, hidden, squashed to
    /// nothing (scale 0) or off the screen.
    /// </summary>
    public static Vector2? ScreenCenterOf(GameObject obj)
    {
        if (!IsShown(obj) || !UiLayout.TryCompute(obj.Transform, Screen.Width, Screen.Height, out UiNode node))
        {
            return null;
        }

        Rect b = node.ScreenBounds;
        if (b.Width < 0.5f || b.Height < 0.5f)
        {
            return null;
        }

        Vector2 c = node.ToScreen.Apply(node.Local.Center);
        if (c.X < 0f || c.Y < 0f || c.X >= Screen.Width || c.Y >= Screen.Height)
        {
            return null;
        }

        return c;
    }

    /// <summary>The screen point where a press on the slider gives this value, or null when there is no shown slider.</summary>
    public static Vector2? SliderPoint(GameObject obj, float value)
    {
        Slider? s = obj.GetComponent<Slider>();
        if (s == null || !IsShown(obj))
        {
            return null;
        }

        return s.ScreenPointFor(value);
    }

    /// <summary>The object a press at this point would hit, or null.</summary>
    public static GameObject? TopmostAt(Vector2 screenPoint) => UiRaycaster.Raycast(screenPoint);
}
