namespace Engine.Input;

/// <summary>Buttons of the first game controller, named by their position on an Xbox-style pad.</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftStick,
    RightStick,
}

/// <summary>Axes of the first game controller: sticks -1 to 1 (y down is positive), triggers 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

internal static class GamepadCounts
{
    public const int Buttons = (int)GamepadButton.RightStick + 1;
    public const int Axes = (int)GamepadAxis.RightTrigger + 1;
}
