using System.Numerics;
using Engine.Input;
using Engine.Render;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Desktop;

/// <summary>
/// Moving through a page's controls with the arrows (or the pad's d-pad and stick) and choosing one
/// with Enter (or A), with a gold frame round the control that has the focus. The first arrow
/// focuses the control nearest the top left; each arrow then moves to the nearest control that way.
/// Enter presses the control as a finger would, so the page answers exactly as to a tap. While the
/// level's driving controls can be reached the arrows drive instead, and while a text field has the
/// keyboard the keys are its own; a touch hides the frame until the next arrow.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    public const string CanvasName = "MenuFocus";
    public const int SortingOrder = 31000;
    public const float Pad = 6f;
    public const float Thickness = 4f;

    public static readonly Color FrameColor = new(1f, 0.8f, 0.15f);

    private readonly KeyPointer pointer = new();
    private readonly Image?[] bars = new Image?[4];
    private Canvas? canvas;
    private KeyboardDriving? driving;

    /// <summary>The control with the focus, or null.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>True while the frame is drawn.</summary>
    public bool FrameShown => canvas != null && canvas.Enabled;

    protected override void Awake()
    {
        canvas = UiFactory.Canvas(CanvasName, SortingOrder, Transform);
        for (int i = 0; i < bars.Length; i++)
        {
            Image bar = UiFactory.Image(canvas.Transform, "FocusBar" + i, new Vector2(0f, 1f), Vector2.Zero, new Vector2(10f, 10f), FrameColor);
            bar.RaycastTarget = false;
            bar.CornerRadius = Thickness * 0.5f;
            bar.Shadow = true;
            bars[i] = bar;
        }

        canvas.Enabled = false;
        driving = GetComponent<KeyboardDriving>();
    }

    protected override void OnEnable() => DesktopInput.Install().Add(this);

    protected override void OnDisable()
    {
        pointer.Release(false);
        DesktopInput.Current?.Remove(this);
    }

    /// <summary>Reads this frame's keys; the desktop input step calls it before the driving keys.</summary>
    internal void Step()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (pointer.IsDown && !Input.GetKey(KeyCode.Return) && !Input.GetKey(KeyCode.KeypadEnter))
        {
            pointer.Release(true);
        }

        if (Input.TouchCount > 0)
        {
            Hide();
        }

        GameObject? typing = EventSystem.Current?.SelectedObject;
        if (typing != null && !typing.IsDestroyed && typing.GetComponent<InputField>() != null)
        {
            return;
        }

        int dx = (Input.GetKeyDown(KeyCode.RightArrow) ? 1 : 0) - (Input.GetKeyDown(KeyCode.LeftArrow) ? 1 : 0);
        int dy = (Input.GetKeyDown(KeyCode.DownArrow) ? 1 : 0) - (Input.GetKeyDown(KeyCode.UpArrow) ? 1 : 0);
        bool choose = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if ((dx != 0 || dy != 0 || choose) && driving != null && driving.HudReachable())
        {
            Hide();
            return;
        }

        if (dx != 0 || dy != 0)
        {
            Move(dx, dy);
            Input.UseKeyDown(KeyCode.LeftArrow);
            Input.UseKeyDown(KeyCode.RightArrow);
            Input.UseKeyDown(KeyCode.UpArrow);
            Input.UseKeyDown(KeyCode.DownArrow);
        }

        if (choose && Focused != null && !Focused.IsDestroyed && FrameShown && pointer.Press(Focused))
        {
            Input.UseKeyDown(KeyCode.Return);
            Input.UseKeyDown(KeyCode.KeypadEnter);
        }

        if (FrameShown)
        {
            if (Focused == null || Focused.IsDestroyed || !KeyPointer.Reachable(Focused))
            {
                Hide();
            }
            else
            {
                PlaceFrame(Focused);
            }
        }
    }

    /// <summary>Moves the focus one step (dx, dy in screen directions: +x right, +y down); the first step focuses the top-left control.</summary>
    public void Move(int dx, int dy)
    {
        List<(GameObject Obj, Vector2 Centre)> candidates = Candidates();
        if (candidates.Count == 0)
        {
            Hide();
            return;
        }

        GameObject? next = null;
        Vector2? from = Focused != null && !Focused.IsDestroyed && FrameShown ? UiQuery.ScreenCenterOf(Focused) : null;
        if (from is not Vector2 c)
        {
            float best = float.MaxValue;
            foreach ((GameObject obj, Vector2 p) in candidates)
            {
                float score = p.Y + (p.X * 0.5f);
                if (score < best)
                {
                    best = score;
                    next = obj;
                }
            }
        }
        else
        {
            var dir = Vector2.Normalize(new Vector2(dx, dy));
            float best = float.MaxValue;
            foreach ((GameObject obj, Vector2 p) in candidates)
            {
                Vector2 d = p - c;
                float along = Vector2.Dot(d, dir);
                if (obj == Focused || along <= 4f)
                {
                    continue;
                }

                float across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
                float score = along + (across * 2.5f);
                if (score < best)
                {
                    best = score;
                    next = obj;
                }
            }

            next ??= Focused;
        }

        Focused = next;
        if (Focused != null && canvas != null)
        {
            canvas.Enabled = true;
            PlaceFrame(Focused);
        }
    }

    private static List<(GameObject, Vector2)> Candidates()
    {
        var list = new List<(GameObject, Vector2)>();
        foreach (Selectable s in GameObject.FindObjectsOfType<Selectable>())
        {
            GameObject obj = s.GameObject;
            if (s.Interactable && s is not Slider && KeyPointer.Reachable(obj) && UiQuery.ScreenCenterOf(obj) is Vector2 p)
            {
                list.Add((obj, p));
            }
        }

        return list;
    }

    private void Hide()
    {
        if (canvas != null && canvas.Enabled)
        {
            canvas.Enabled = false;
        }
    }

    private void PlaceFrame(GameObject target)
    {
        if (canvas == null || UiQuery.ScreenRectOf(target) is not Rect r)
        {
            return;
        }

        float s = canvas.ComputeScaleFactor(Screen.Width, Screen.Height);
        float x = (r.X / s) - Pad;
        float y = (r.Y / s) - Pad;
        float w = (r.Width / s) + (2f * Pad);
        float h = (r.Height / s) + (2f * Pad);
        Put(0, x, y, w, Thickness);
        Put(1, x, y + h - Thickness, w, Thickness);
        Put(2, x, y, Thickness, h);
        Put(3, x + w - Thickness, y, Thickness, h);
    }

    private void Put(int i, float x, float y, float w, float h)
    {
        Image? bar = bars[i];
        if (bar != null)
        {
            RectTransform rt = bar.RectTransform;
            rt.AnchoredPosition = new Vector2(x, -y);
            rt.SizeDelta = new Vector2(w, h);
        }
    }
}
