using Engine.Input;
using Engine.Loop;

namespace RaptorRails.Services.Overlays;

/// <summary>
/// The back key's first reader while one of the services' overlays is up (a full-screen advert, an alert
/// dialog, the free-coins panel, a question after a level): in the input phase, after the help card (drawn over everything)
/// and before the UI and every page, so the page or level under the overlay never sees the press. The
/// topmost overlay answers it: the advert over a dialog, a dialog over the free-coins panel, any of them over a question.
/// </summary>
internal sealed class OverlayBackKey : IFrameSystem
{
    public FramePhase Phase => FramePhase.Input;

    /// <summary>After the desktop keys (50), before the UI's event system (100).</summary>
    public int Order => 60;

    /// <summary>Adds the step to the frame loop once (the overlays call this when they open).</summary>
    public static void Install()
    {
        if (FrameLoop.GetSystem<OverlayBackKey>() == null)
        {
            FrameLoop.AddSystem(new OverlayBackKey());
        }
    }

    public void Step(float dt)
    {
        if (!Input.BackPressed)
        {
            return;
        }

        if (AdvertScreen.Showing is { } advert)
        {
            Input.UseKeyDown(KeyCode.Escape);
            advert.Back();
        }
        else if (AlertDialog.Showing is { } dialog)
        {
            // a text field that has the keyboard takes its own Escape
            if (!dialog.FieldHasKeyboard)
            {
                Input.UseKeyDown(KeyCode.Escape);
                dialog.Back();
            }
        }
        else if (FreeCoinsPanel.Showing is { } panel)
        {
            Input.UseKeyDown(KeyCode.Escape);
            panel.Close();
        }
        else if (QuestionCard.Showing is { } question)
        {
            Input.UseKeyDown(KeyCode.Escape);
            question.Back();
        }
    }
}
