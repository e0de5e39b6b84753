namespace RaptorRails.Desktop;

/// <summary>One line of the controls list: what it does, how the mouse does it, how the keyboard does it.</summary>
public readonly record struct ControlRow(string Action, string Mouse, string Keyboard);

/// <summary>
/// Every control of the desktop game, as the README's Controls table lists it, plus the key of the
/// help card itself. The help card shows these lines in this order.
/// </summary>
public static class ControlsTable
{
    /// <summary>The help card's own line (the README lists it too).</summary>
    public static readonly ControlRow HelpRow = new("this list of controls", "", "F1");

    public static readonly ControlRow[] Rows =
    [
        new("press a control, swipe", "left mouse button (the first finger)", ""),
        new("pinch (zoom)", "mouse wheel", ""),
        new("back (close a popup, the exit prompt)", "", "Escape"),
        new("throttle", "the throttle slider", "Up / Down or W / S"),
        new("brake", "hold the brake button", "hold Space"),
        new("horn", "the horn button", "H"),
        new("throw the next switch (swipe)", "swipe on the direction slider", "Left / Right"),
        new("camera view", "the camera button", "C"),
        new("pause", "the pause button", "P"),
        new("lights", "the light button", "L"),
        new("frame-rate display", "", "F3"),
        new("full screen", "", "F11"),
        new("screenshot (to your Pictures folder)", "", "F12"),
        HelpRow,
    ];
}
