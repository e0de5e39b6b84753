using Engine.Core;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Host;

namespace RaptorRails.Desktop;

/// <summary>
/// The controls list on F1: F1 opens and closes the card (<see cref="HelpCard"/>), Escape closes it
/// and is then taken, so the back action does not also reach the screen under the card.
/// <para>
/// The card does not pause the game. It covers the middle of the screen only, clear of the HUD's
/// controls, and every key keeps driving while it is open, so a player can look a key up and use
/// it at once; the card says that P pauses. Freezing the game from here would also fight the
/// level's own pause and instruction states, which set the time scale themselves.
/// </para>
/// Opening and closing are written to the event log as the panel "HelpOverlay".
/// </summary>
public sealed class HelpOverlay : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F1;

    private Canvas? canvas;

    /// <summary>True while the card is on screen.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The card's canvas, built when the card is first opened (or by <see cref="Build"/>).</summary>
    public Canvas? Canvas => canvas != null && !canvas.IsDestroyed ? canvas : null;

    /// <summary>True the first time the card was opened in this scene (the hint then has done its work).</summary>
    public bool WasOpened { get; private set; }

    protected override void OnEnable() => DesktopInput.Install().Add(this);

    protected override void OnDisable()
    {
        if (IsOpen)
        {
            Close();
        }

        DesktopInput.Current?.Remove(this);
    }

    /// <summary>Builds the card's canvas now (hidden) if it is not there yet.</summary>
    public Canvas Build()
    {
        if (Canvas is { } c)
        {
            return c;
        }

        canvas = HelpCard.Build(Transform);

        // the card's words follow the chosen language like every other text
        foreach (Engine.UI.Text t in canvas.GameObject.GetComponentsInChildren<Engine.UI.Text>(true))
        {
            RaptorRails.UI.Localization.AutoObservers.Attach(t);
        }

        return canvas;
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        Build().Enabled = true;
        IsOpen = true;
        WasOpened = true;
        EventLog.Panel(HelpCard.CanvasName, true);
        Log.Info("help: the controls list is open");
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        if (Canvas is { } c)
        {
            c.Enabled = false;
        }

        IsOpen = false;
        EventLog.Panel(HelpCard.CanvasName, false);
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Reads this frame's F1 and Escape; the desktop input step calls it before anything else sees them.</summary>
    internal void Step()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (Input.GetKeyDown(ToggleKey))
        {
            Input.UseKeyDown(ToggleKey);
            Toggle();
        }
        else if (IsOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Input.UseKeyDown(KeyCode.Escape);
            Close();
        }
    }
}
