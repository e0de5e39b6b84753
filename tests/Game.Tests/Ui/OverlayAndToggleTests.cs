/*
 * Checks the frame time overlay and the picture component that mirrors the sound and tilt
 * settings. The tests build the component, advance the frame loop by hand with fixed time steps,
 * and read the visible result. Settings, input, volume and the world are global, so the
 * constructor and Dispose put them back around each test. The shared "World" collection keeps
 * xUnit from running these tests in parallel with others that use the same globals.
 */
using Engine.Audio;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Store;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.UI;

namespace Game.Tests.Ui;

[Collection("World")]
public sealed class OverlayAndToggleTests : IDisposable
{
    public OverlayAndToggleTests()
    {
        World.Reset();
        FrameLoop.Reset();
        Input.Reset();
        InputSystem.ClearInjected();
        InputSystem.Install(null);
        // The height matters later: the overlay's font size is checked as a fraction of 720.
        Screen.SetSize(1280, 720);
        AudioListener.Volume = 1f;
        StaticVariables.ResetForTests();
    }

    public void Dispose()
    {
        // One of the tests opens an in-memory store, which must not stay open for the next one.
        Prefs.Close();
        StaticVariables.ResetForTests();
        AudioListener.Volume = 1f;
        World.Reset();
        FrameLoop.Reset();
    }

    /// <summary>
    /// The first row works out as 0.0125 s = 12.5 ms and 1 / 0.0125 = 80 fps. A sixtieth of a
    /// second is 16.67 ms and shows rounded to one decimal.
    /// </summary>
    [Theory]
    [InlineData(0.0125f, "12.5 ms (80 fps)")]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.1f, "100.0 ms (10 fps)")]
    public void Frame_time_reads_in_milliseconds_and_frames_a_second(float seconds, string text) => Assert.Equal(text, FPSDisplay.Format(seconds));

    [Fact]
    public void F3_shows_and_hides_the_frame_time()
    {
        FPSDisplay fps = FPSDisplay.Create();
        Assert.Equal("DontDestroyOnLoad", fps.GameObject.SceneName);
        // The value is smoothed, so many equal steps are run to let it settle at 0.02 to four
        // decimals before it is read.
        for (int i = 0; i < 120; i++)
        {
            FrameLoop.Tick(0.02f);
        }

        Assert.False(fps.Visible);
        Assert.Equal(0.02f, fps.SmoothedDeltaTime, 4);

        InputSystem.InjectKey(KeyCode.F3);
        // An injected key takes effect in the next tick, so each press is followed by one.
        FrameLoop.Tick(0.02f);
        Assert.True(fps.Visible);
        Assert.Equal("20.0 ms (50 fps)", fps.Shown);
        Text label = fps.GameObject.GetComponentInChildren<Text>()!;
        // Integer division gives 18, one fortieth of the screen height.
        Assert.Equal(720 / 40, label.FontSize);
        Assert.Equal(FPSDisplay.TextColor, label.Color);

        // A tick without the key separates the two presses, and the overlay has to stay up until
        // the second one.
        FrameLoop.Tick(0.02f);
        InputSystem.InjectKey(KeyCode.F3);
        FrameLoop.Tick(0.02f);
        Assert.False(fps.Visible);
    }

    [Fact]
    public void The_old_sound_picture_never_undoes_the_stored_mute()
    {
        Prefs.OpenInMemory();
        // A stored 1 means muted, and the picture that goes with it is _soundON. A stored 0 means
        // volume 1 and _soundOFF.
        Prefs.SetInt("CheckForSounds", 1);
        var on = new Sprite(new Texture(1, 1, "on"));
        var off = new Sprite(new Texture(1, 1, "off"));
        var obj = new GameObject("SoundPicture");
        Image img = obj.AddComponent<Image>();
        obj.AddComponent(new SoundTextureChanger { _soundON = on, _soundOFF = off, _target = img });
        FrameLoop.Tick(0.02f);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Same(on, img.Sprite);

        Prefs.SetInt("CheckForSounds", 0);
        // The store has just been changed to 0, and the call brings volume and picture into line
        // with it. A blind toggle of the stored value would give 1 and mute again.
        obj.GetComponent<SoundTextureChanger>()!.ChangeTexture();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Same(off, img.Sprite);
    }

    [Fact]
    public void The_tilt_picture_toggles_its_flag()
    {
        var on = new Sprite(new Texture(1, 1, "on"));
        var off = new Sprite(new Texture(1, 1, "off"));
        var obj = new GameObject("Tilt");
        Image img = obj.AddComponent<Image>();
        SoundTextureChanger c = obj.AddComponent(new SoundTextureChanger { _soundON = on, _soundOFF = off, _target = img });
        // The first call gives true because the constructor's reset leaves the flag false. The
        // picture runs opposite to the flag: _soundOFF while tilting is true. No tick is needed,
        // as the call itself swaps the sprite.
        c.ChangeTiltTexture();
        Assert.True(StaticVariables.tilting);
        Assert.Same(off, img.Sprite);
        c.ChangeTiltTexture();
        Assert.False(StaticVariables.tilting);
        Assert.Same(on, img.Sprite);
    }
}
