namespace RaptorRails.Desktop;

/// <summary>One line of the controls list: what it does, how the mouse, the keyboard and a gamepad do it.</summary>
public readonly record struct ControlRow(string Action, string Mouse, string Keyboard, string Gamepad = "");

/// <summary>
/// Every control of the desktop game, as the README's Controls table lists it, plus the key of the
/// help card itself. The help card shows these lines in this order. The gamepad's buttons are
/// named as on an Xbox-style pad (A bottom, B right, X left, Y top).
/// </summary>
public static class ControlsTable
{
    /// <summary>The help card's own line (the README lists it too).</summary>
    public static readonly ControlRow HelpRow = new("this list of controls", "", "F1", "left stick click");

    public static readonly ControlRow[] Rows =
    [
        new("press a control, swipe", "left mouse button", "", ""),
        new("menus: move, choose", "", "arrows, Enter", "d-pad or stick, A"),
        new("pinch (zoom)", "mouse wheel", "", ""),
        new("back (close a popup or leave)", "", "Escape", "B"),
        new("throttle", "the throttle slider", "Up / Down or W / S", "RT / LT or stick"),
        new("brake", "hold the brake button", "hold Space", "hold A"),
        new("horn", "the horn button", "H", "X"),
        new("throw the next switch (swipe)", "swipe on the direction slider", "Left / Right", "LB / RB or d-pad"),
        new("camera view", "the camera button", "C", "Y"),
        new("pause", "the pause button", "P", "Start"),
        new("lights", "the light button", "L", "Back"),
        new("frame-rate display", "", "F3", ""),
        new("full screen (remembered)", "", "F11", ""),
        new("screenshot (to your Pictures folder)", "", "F12", ""),
        HelpRow,
    ];
}
