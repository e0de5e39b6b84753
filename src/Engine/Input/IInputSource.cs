namespace Engine.Input;

/// <summary>Where raw input comes from each frame: the window, or nothing when headless.</summary>
public interface IInputSource
{
    /// <summary>True when a real mouse pointer exists (it hovers over controls without pressing).</summary>
    bool HasMouse { get; }

    /// <summary>The screen size in pixels, or false when the source has no screen (the virtual size stays).</summary>
    bool TryGetScreenSize(out int width, out int height);

    /// <summary>Appends this frame's raw events, in the order they happened.</summary>
    void Poll(InputEventBuffer events);
}
