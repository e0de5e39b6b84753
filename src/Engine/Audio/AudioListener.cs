using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// The ears of the scene. Its one setting is process-wide and survives scene changes: the
/// volume everything is heard at, 0 (muted) to 1. The component itself marks where a scene
/// listens from (sounds are not positioned, so where it sits does not change what is heard).
/// </summary>
public sealed class AudioListener : Component
{
    private static float volume = 1f;

    /// <summary>The volume of everything, 0..1; the game's mute sets it to 0.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            AudioSystem.ApplyListenerVolume(volume);
        }
    }
}
