using Engine.Core;
using Engine.Loop;

namespace Engine.Audio;

/// <summary>
/// Chooses the audio back end and keeps it playing: <see cref="Initialise"/> opens the output
/// device (or the silent back end when headless or when no device opens), and as a frame system
/// it advances every voice each frame by the frame's real time (sound does not slow with the time
/// scale), allocating nothing. Until initialised, sources play on the silent back end.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    /// <summary>The one log line of a run that found no output device.</summary>
    public const string NoDeviceMessage = "audio: no output device, playing silent";

    private static readonly AudioSystem Instance = new();
    private static IAudioBackend? backend;

    private AudioSystem()
    {
    }

    /// <summary>The back end in use (the silent one until <see cref="Initialise"/> picks another).</summary>
    public static IAudioBackend Backend
    {
        get
        {
            if (backend == null)
            {
                backend = new SilentAudioBackend { MasterVolume = AudioListener.Volume };
                Generation++;
            }

            return backend;
        }
    }

    /// <summary>True when sound reaches a device.</summary>
    public static bool HasDevice => backend?.HasDevice ?? false;

    /// <summary>Changes each time the back end is replaced; sources make new voices when it does.</summary>
    internal static int Generation { get; private set; }

    public FramePhase Phase => FramePhase.Late;

    public int Order => 1000;

    /// <summary>
    /// Picks the back end: silent when <paramref name="headless"/>; otherwise the output device,
    /// falling back to silent with one log line when none opens. Registers the frame system.
    /// <paramref name="openDevice"/> replaces the device opener (tests).
    /// </summary>
    public static IAudioBackend Initialise(bool headless, Func<IAudioBackend?>? openDevice = null)
    {
        Shutdown();
        IAudioBackend? chosen = null;
        if (!headless)
        {
            try
            {
                chosen = (openDevice ?? RaylibAudioBackend.TryOpen)();
                if (chosen == null)
                {
                    Log.Warn(NoDeviceMessage);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                Log.Warn($"{NoDeviceMessage} ({e.GetType().Name}: {e.Message})");
            }
        }

        backend = chosen ?? new SilentAudioBackend();
        backend.MasterVolume = AudioListener.Volume;
        Generation++;
        EnsureRunning();
        return backend;
    }

    /// <summary>Closes the back end; sources fall back to a fresh silent one when next played.</summary>
    public static void Shutdown()
    {
        if (backend != null)
        {
            backend.Dispose();
            backend = null;
            Generation++;
        }
    }

    /// <summary>Makes sure the frame loop steps the audio (after a frame-loop reset, too).</summary>
    internal static void EnsureRunning()
    {
        if (FrameLoop.GetSystem<AudioSystem>() == null)
        {
            FrameLoop.AddSystem(Instance);
        }
    }

    internal static void ApplyListenerVolume(float volume)
    {
        if (backend != null)
        {
            backend.MasterVolume = volume;
        }
    }

    public void Step(float dt) => backend?.Update(dt);
}
