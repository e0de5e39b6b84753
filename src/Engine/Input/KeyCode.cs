namespace Engine.Input;

/// <summary>The keyboard keys the game can ask about; independent of any window library.</summary>
public enum KeyCode
{
    None = 0,

    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,

    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,

    UpArrow, DownArrow, LeftArrow, RightArrow,

    Space, Escape, Return, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,

    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, Comma, Period, Slash, BackQuote,

    CapsLock, Pause, PrintScreen,
}

/// <summary>Key names as scripts and settings write them.</summary>
public static class KeyCodes
{
    /// <summary>One more than the largest key value: the size of per-key tables.</summary>
    public const int Count = (int)KeyCode.PrintScreen + 1;

    /// <summary>
    /// Reads a key name, case-insensitively: the enum names ("Space", "F3", "UpArrow"), single letters and
    /// digits ("h", "1"), and the short forms "Up", "Down", "Left", "Right", "Enter", "Esc", "Back".
    /// </summary>
    public static bool TryParse(string? text, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        string s = text.Trim();
        if (s.Length == 1)
        {
            char c = char.ToUpperInvariant(s[0]);
            if (c >= 'A' && c <= 'Z')
            {
                key = KeyCode.A + (c - 'A');
                return true;
            }

            if (c >= '0' && c <= '9')
            {
                key = KeyCode.Alpha0 + (c - '0');
                return true;
            }
        }

        switch (s.ToLowerInvariant())
        {
            case "up":
                key = KeyCode.UpArrow;
                return true;
            case "down":
                key = KeyCode.DownArrow;
                return true;
            case "left":
                key = KeyCode.LeftArrow;
                return true;
            case "right":
                key = KeyCode.RightArrow;
                return true;
            case "enter":
                key = KeyCode.Return;
                return true;
            case "esc":
            case "back":
                key = KeyCode.Escape;
                return true;
        }

        if (Enum.TryParse(s, true, out KeyCode parsed) && parsed != KeyCode.None && Enum.IsDefined(parsed) && !char.IsDigit(s[0]) && s[0] != '-')
        {
            key = parsed;
            return true;
        }

        return false;
    }
}
