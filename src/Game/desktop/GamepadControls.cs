using Engine.Input;

namespace RaptorRails.Desktop;

/// <summary>
/// A gamepad plays as the keyboard does: its buttons and sticks hold the keys the controls list
/// names, so driving, the popups and the menus answer the pad through the keys' own handlers.
/// </summary>
public static class GamepadControls
{
    /// <summary>How far a stick or trigger must go to count as held.</summary>
    public const float Threshold = 0.5f;

    /// <summary>Binds the pad (once a run; binding twice changes nothing).</summary>
    public static void Install()
    {
        // throttle: the triggers, the left stick up and down, the d-pad
        GamepadKeys.BindAxis(GamepadAxis.RightTrigger, Threshold, KeyCode.UpArrow);
        GamepadKeys.BindAxis(GamepadAxis.LeftTrigger, Threshold, KeyCode.DownArrow);
        GamepadKeys.BindAxis(GamepadAxis.LeftY, -Threshold, KeyCode.UpArrow);
        GamepadKeys.BindAxis(GamepadAxis.LeftY, Threshold, KeyCode.DownArrow);
        GamepadKeys.Bind(GamepadButton.DPadUp, KeyCode.UpArrow);
        GamepadKeys.Bind(GamepadButton.DPadDown, KeyCode.DownArrow);

        // the switch: the bumpers, the left stick sideways, the d-pad
        GamepadKeys.Bind(GamepadButton.LeftBumper, KeyCode.LeftArrow);
        GamepadKeys.Bind(GamepadButton.RightBumper, KeyCode.RightArrow);
        GamepadKeys.BindAxis(GamepadAxis.LeftX, -Threshold, KeyCode.LeftArrow);
        GamepadKeys.BindAxis(GamepadAxis.LeftX, Threshold, KeyCode.RightArrow);
        GamepadKeys.Bind(GamepadButton.DPadLeft, KeyCode.LeftArrow);
        GamepadKeys.Bind(GamepadButton.DPadRight, KeyCode.RightArrow);

        // A brakes while driving and chooses in a menu; B is the back action
        GamepadKeys.Bind(GamepadButton.A, KeyCode.Space);
        GamepadKeys.Bind(GamepadButton.A, KeyCode.Return);
        GamepadKeys.Bind(GamepadButton.B, KeyCode.Escape);
        GamepadKeys.Bind(GamepadButton.X, KeyCode.H);
        GamepadKeys.Bind(GamepadButton.Y, KeyCode.C);
        GamepadKeys.Bind(GamepadButton.Start, KeyCode.P);
        GamepadKeys.Bind(GamepadButton.Back, KeyCode.L);
        GamepadKeys.Bind(GamepadButton.LeftStick, KeyCode.F1);
    }
}
