using Engine.Loop;
using Engine.Render;
using Engine.Store;

namespace RaptorRails.Desktop;

/// <summary>
/// Remembers full screen (F11) between runs: the window opens full screen when it was left so, and
/// every change is stored under "FullScreen" (1 on, 0 off) as it happens.
/// </summary>
internal sealed class FullScreenSetting : IFrameSystem
{
    public const string Key = "FullScreen";

    private bool last;

    private FullScreenSetting(bool now) => last = now;

    /// <summary>True when the last run left the window full screen.</summary>
    public static bool Stored => Prefs.IsOpen && Prefs.GetInt(Key, 0) == 1;

    public FramePhase Phase => FramePhase.Input;

    public int Order => 60;

    /// <summary>Starts watching the window (once).</summary>
    public static void Install()
    {
        if (FrameLoop.GetSystem<FullScreenSetting>() == null)
        {
            FrameLoop.AddSystem(new FullScreenSetting(Screen.FullScreen));
        }
    }

    public void Step(float dt)
    {
        bool now = Screen.FullScreen;
        if (now == last || Application.IsHeadless)
        {
            return;
        }

        last = now;
        if (Prefs.IsOpen)
        {
            Prefs.SetInt(Key, now ? 1 : 0);
        }
    }
}
