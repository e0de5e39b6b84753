/*
 * Passes each script action straight to the engine's static InputSystem and keeps no state, so
 * pairing a press with its release is left to the caller.
 */
using System.Numerics;
using Engine.Input;

namespace RaptorRails.Host;

/// <summary>Scripted input into the engine's input queue: the path the mouse and keyboard take.</summary>
internal sealed class EngineScriptInput : IScriptInput
{
    public void TouchDown(Vector2 screen) => InputSystem.InjectTouchDown(screen);

    public void TouchMove(Vector2 screen) => InputSystem.InjectTouchMove(screen);

    public void TouchUp(Vector2 screen) => InputSystem.InjectTouchUp(screen);

    public void KeyDown(string key)
    {
        // A name KeyCodes cannot parse is dropped without an error, here and in KeyUp.
        if (KeyCodes.TryParse(key, out KeyCode k))
        {
            InputSystem.InjectKeyDown(k);
        }
    }

    public void KeyUp(string key)
    {
        if (KeyCodes.TryParse(key, out KeyCode k))
        {
            InputSystem.InjectKeyUp(k);
        }
    }

    public void Back() => InputSystem.InjectBack();

    public void Text(string text) => InputSystem.InjectText(text);

    /// <summary>
    /// Same lookup as KeyDown and KeyUp, so a name accepted here is one they inject.
    /// </summary>
    public bool IsKey(string key) => KeyCodes.TryParse(key, out _);
}
