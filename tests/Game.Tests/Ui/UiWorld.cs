using Engine.Audio;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.UI;

namespace Game.Tests.Ui;

/// <summary>The in-process engine set up for pages under a finger: a fresh world at 1280x720, silent audio, the input and event systems.</summary>
internal static class UiWorld
{
    public static void Reset()
    {
        World.Reset();
        FrameLoop.Reset();
        Input.Reset();
        InputSystem.ClearInjected();
        Screen.SetSize(1280, 720);
        AudioSystem.Initialise(headless: true);
        InputSystem.Install(null);
        EventSystem.Install();
    }
}
