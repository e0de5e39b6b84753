using Engine.Loop;

namespace RaptorRails.Desktop;

/// <summary>
/// Steps the desktop key handlers in the input phase, right after the keys are read and before any
/// behaviour's Update: the help card first (so Escape that closes it is taken before the screen under
/// it sees a back action), then the menu focus (arrows and Enter on a page the HUD does not hold), then keyboard driving, so a key reaches a control in the same part of
/// the frame a mouse press does.
/// </summary>
internal sealed class DesktopInput : IFrameSystem
{
    private readonly List<HelpOverlay> overlays = new(2);
    private readonly List<KeyboardDriving> drivers = new(2);
    private readonly List<MenuFocus> focus = new(2);

    /// <summary>The installed step, or null before the first desktop component was enabled.</summary>
    public static DesktopInput? Current => FrameLoop.GetSystem<DesktopInput>();

    public FramePhase Phase => FramePhase.Input;

    /// <summary>After the input system (-1000), before the UI's event system (100), so Escape is taken before a text field sees it.</summary>
    public int Order => 50;

    /// <summary>The installed step, added to the frame loop when missing.</summary>
    public static DesktopInput Install()
    {
        DesktopInput? existing = Current;
        if (existing != null)
        {
            return existing;
        }

        var step = new DesktopInput();
        FrameLoop.AddSystem(step);
        return step;
    }

    public void Add(HelpOverlay overlay)
    {
        if (!overlays.Contains(overlay))
        {
            overlays.Add(overlay);
        }
    }

    public void Remove(HelpOverlay overlay) => overlays.Remove(overlay);

    public void Add(MenuFocus f)
    {
        if (!focus.Contains(f))
        {
            focus.Add(f);
        }
    }

    public void Remove(MenuFocus f) => focus.Remove(f);

    public void Add(KeyboardDriving driver)
    {
        if (!drivers.Contains(driver))
        {
            drivers.Add(driver);
        }
    }

    public void Remove(KeyboardDriving driver) => drivers.Remove(driver);

    public void Step(float dt)
    {
        for (int i = overlays.Count - 1; i >= 0; i--)
        {
            if (i < overlays.Count)
            {
                HelpOverlay o = overlays[i];
                if (o.IsDestroyed)
                {
                    overlays.RemoveAt(i);
                    continue;
                }

                o.Step();
            }
        }

        for (int i = focus.Count - 1; i >= 0; i--)
        {
            if (i < focus.Count)
            {
                MenuFocus f = focus[i];
                if (f.IsDestroyed)
                {
                    focus.RemoveAt(i);
                    continue;
                }

                f.Step();
            }
        }

        for (int i = drivers.Count - 1; i >= 0; i--)
        {
            if (i < drivers.Count)
            {
                KeyboardDriving d = drivers[i];
                if (d.IsDestroyed)
                {
                    drivers.RemoveAt(i);
                    continue;
                }

                d.Step();
            }
        }
    }
}
