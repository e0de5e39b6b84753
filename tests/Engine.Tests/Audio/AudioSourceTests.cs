/*
 * Checks how audio sources play, pause, loop, overlap and stop, with no sound card needed. Each
 * test opens the silent back end, starts a synthesised clip on a source and ticks the frame loop;
 * the back end's time moves with those ticks, so lengths can be counted in frames. Listener
 * volume, time scale and the audio system are process-wide, so the constructor and Dispose set
 * them back between tests.
 */
using Engine.Audio;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Tests.Audio;

/// <summary>Sources on the silent back end keep the time a device would.</summary>
[Collection("World")]
public class AudioSourceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    public AudioSourceTests()
    {
        World.Reset();
        FrameLoop.Reset();
        AudioListener.Volume = 1f;
        // Comes after the loop's reset because initialising also puts the audio system into the
        // frame loop, which is what moves playback on.
        AudioSystem.Initialise(headless: true);
    }

    public void Dispose()
    {
        AudioSystem.Shutdown();
        AudioListener.Volume = 1f;
        Engine.Timing.Time.TimeScale = 1f;
    }

    private static AudioClip Clip(float seconds, string name = "clip") =>
        ClipSynth.Tone(Waveform.Sine, 440f, seconds).ToClip(name);

    private static AudioSource Source(string name = "Speaker") => new GameObject(name).AddComponent<AudioSource>();

    /// <summary>Frames of 1/60 s until the source stops, up to a limit.</summary>
    private static int FramesUntilSilent(AudioSource s, int limit = 2000)
    {
        // IsPlaying is asked before each tick, so a source already silent gives 0. A result equal
        // to the limit means that it never stopped.
        for (int n = 0; n < limit; n++)
        {
            if (!s.IsPlaying)
            {
                return n;
            }

            FrameLoop.Tick(Frame);
        }

        return limit;
    }

    /// <summary>
    /// A 0.5 s clip at pitch 2 lasts 0.25 s, or 15 frames; at pitch 0.2 it lasts 2.5 s, or 150
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.2f, 2.5f)]
    public void A_clip_plays_for_its_length_over_its_pitch(float pitch, float expectedSeconds)
    {
        AudioSource s = Source();
        s.Clip = Clip(0.5f);
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        int frames = FramesUntilSilent(s);
        // The end is noticed only on a frame boundary, so one frame either way is allowed, with a
        // hundredth more for rounding.
        Assert.InRange(frames * Frame, expectedSeconds - (1.01f * Frame), expectedSeconds + (1.01f * Frame));
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        AudioSource s = Source();
        s.Clip = Clip(0.1f);
        s.Loop = true;
        s.Play();
        // 120 frames are 2 s, or about twenty passes of the 0.1 s clip. Time must wrap and stay
        // within one pass.
        for (int i = 0; i < 120; i++)
        {
            FrameLoop.Tick(Frame);
        }

        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.1f);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Turning_the_loop_off_ends_the_clip_at_the_end_of_its_pass()
    {
        AudioSource s = Source();
        s.Clip = Clip(0.5f);
        s.Loop = true;
        s.Play();
        // 45 frames are 0.75 s: one whole pass and half of the next. With the loop off, the
        // remaining 0.25 s should take 15 frames, give or take one.
        for (int i = 0; i < 45; i++)
        {
            FrameLoop.Tick(Frame);
        }

        s.Loop = false;
        int frames = FramesUntilSilent(s);
        Assert.InRange(frames, 14, 16);
    }

    [Fact]
    public void Play_restarts_the_clip_from_the_beginning()
    {
        AudioSource s = Source();
        s.Clip = Clip(1f);
        s.Play();
        for (int i = 0; i < 30; i++)
        {
            FrameLoop.Tick(Frame);
        }

        Assert.InRange(s.Time, 0.49f, 0.51f);
        // Play on a source already sounding starts over at 0 and leaves a full second, or 60
        // frames, to run, not the half that remained.
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.InRange(FramesUntilSilent(s), 59, 61);
    }

    [Fact]
    public void One_shots_overlap_and_stop_ends_them_all()
    {
        AudioSource s = Source();
        AudioClip click = Clip(0.2f, "click");
        s.PlayOneShot(click);
        // The clicks last 0.2 s and start at 0 and 0.1 s. At 0.25 s only the second is left; at
        // 0.35 s both are over.
        FrameLoop.Tick(0.1f);
        s.PlayOneShot(click, 0.5f);
        FrameLoop.Tick(0.15f);
        Assert.True(s.IsPlaying, "the second click is still sounding");
        FrameLoop.Tick(0.1f);
        Assert.False(s.IsPlaying);

        s.PlayOneShot(click);
        s.PlayOneShot(click);
        // IsPlaying covers one-shots too, so it turns false only if Stop ends both clicks.
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_one_shot_does_not_interrupt_the_main_clip()
    {
        AudioSource s = Source();
        s.Clip = Clip(1f);
        s.Play();
        FrameLoop.Tick(0.25f);
        s.PlayOneShot(Clip(0.1f, "tick"));
        FrameLoop.Tick(0.25f);
        // The 0.1 s one-shot starts and ends within the second step, while the main clip's time
        // still reaches 0.5 s.
        Assert.InRange(s.Time, 0.49f, 0.51f);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_paused_source_holds_its_place()
    {
        AudioSource s = Source();
        s.Clip = Clip(0.5f);
        s.Play();
        FrameLoop.Tick(0.2f);
        s.Pause();
        Assert.False(s.IsPlaying);
        // 100 frames are about 1.67 s, far longer than the clip, so a paused source that kept
        // running would have ended.
        for (int i = 0; i < 100; i++)
        {
            FrameLoop.Tick(Frame);
        }

        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.199f, 0.201f);
        // 0.3 s of the clip were left after the pause, so 0.31 s goes just past its end.
        FrameLoop.Tick(0.31f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Sound_keeps_real_time_while_the_game_is_paused()
    {
        AudioSource s = Source();
        s.Clip = Clip(0.5f);
        s.Play();
        Engine.Timing.Time.TimeScale = 0f;
        // 0.5 s at 60 frames a second is 30 frames, the same as with the time scale at 1.
        Assert.InRange(FramesUntilSilent(s), 29, 31);
    }

    [Fact]
    public void Listener_volume_zero_silences_every_source_but_they_keep_playing()
    {
        AudioSource a = Source("A");
        AudioSource b = Source("B");
        a.Clip = Clip(1f);
        a.Volume = 0.8f;
        a.Loop = true;
        a.Play();
        b.PlayOneShot(Clip(1f));
        // Audible volume is the source's own volume times the listener's: 0.8 × 1 here. Source B
        // has no main clip, only a one-shot, and still reports 1.
        Assert.Equal(0.8f, a.AudibleVolume, 3);
        Assert.Equal(1f, b.AudibleVolume, 3);

        AudioListener.Volume = 0f;
        Assert.Equal(0f, AudioSystem.Backend.MasterVolume);
        Assert.Equal(0f, a.AudibleVolume);
        Assert.Equal(0f, b.AudibleVolume);
        // Silence must not end playback, or sounds would be lost when the volume comes back.
        Assert.True(a.IsPlaying && b.IsPlaying);

        AudioListener.Volume = 1f;
        Assert.Equal(0.8f, a.AudibleVolume, 3);
    }

    /// <summary>
    /// Values outside the range go to the nearer end. NaN needs its own row because it passes
    /// through an ordinary clamp unchanged; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Listener_volume_is_kept_within_0_and_1(float set, float expected)
    {
        AudioListener.Volume = set;
        Assert.Equal(expected, AudioListener.Volume);
        Assert.Equal(expected, AudioSystem.Backend.MasterVolume);
    }

    [Fact]
    public void The_listener_volume_set_before_the_back_end_opens_applies_to_it()
    {
        // The constructor has already opened a back end, so it is closed first. The listener has
        // to hold the volume by itself and hand it to the next back end.
        AudioSystem.Shutdown();
        AudioListener.Volume = 0f;
        Assert.Equal(0f, AudioSystem.Initialise(headless: true).MasterVolume);
    }

    [Fact]
    public void A_muted_source_plays_unheard()
    {
        AudioSource s = Source();
        s.Clip = Clip(0.5f);
        s.Mute = true;
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.AudibleVolume);
        s.Mute = false;
        Assert.Equal(1f, s.AudibleVolume);
    }

    [Fact]
    public void A_source_on_an_inactive_object_does_not_play_and_disabling_stops_it()
    {
        AudioSource s = Source();
        s.Clip = Clip(1f);
        s.GameObject.SetActive(false);
        // Play on an inactive object is ignored, so the source has to be played again once the
        // object is active.
        s.Play();
        Assert.False(s.IsPlaying);

        s.GameObject.SetActive(true);
        s.Play();
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_at_start_and_again_when_re_enabled()
    {
        AudioSource s = Source();
        s.Clip = Clip(0.1f);
        s.PlayOnAwake = true;
        // The flag is set after the component was added and still takes effect, since the source
        // starts on the first tick, not on being added.
        Assert.False(s.IsPlaying);
        FrameLoop.Tick(Frame);
        Assert.True(s.IsPlaying);
        // With the tick above these make 11 frames, about 0.18 s, so the 0.1 s clip has run out.
        for (int i = 0; i < 10; i++)
        {
            FrameLoop.Tick(Frame);
        }

        Assert.False(s.IsPlaying);
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        // No tick comes between: activating the object again starts the clip at once.
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Destroying_a_source_releases_its_voice()
    {
        var backend = (SilentAudioBackend)AudioSystem.Backend;
        AudioSource s = Source();
        s.PlayOneShot(Clip(0.1f));
        Assert.Equal(1, backend.VoiceCount);
        GameObject.Destroy(s.GameObject);
        // Destroy takes effect at the end of a frame, so the voice is released only after this
        // tick.
        FrameLoop.Tick(Frame);
        Assert.Equal(0, backend.VoiceCount);
    }

    [Fact]
    public void Sources_play_before_initialisation_and_after_a_frame_loop_reset()
    {
        AudioSystem.Shutdown();
        FrameLoop.Reset();
        AudioSource s = Source();
        s.Clip = Clip(0.1f);
        s.Play();
        // Nothing here called Initialise after the shutdown; the system comes up on the silent
        // back end by itself. The 0.1 s clip then lasting about 6 frames shows that it is also
        // back in the frame loop.
        Assert.Equal("silent", AudioSystem.Backend.Name);
        Assert.InRange(FramesUntilSilent(s), 5, 7);
    }

    [Fact]
    public void An_empty_clip_is_over_at_once_unless_it_loops()
    {
        AudioSource s = Source();
        s.Clip = ClipSynth.Silence(0f).ToClip("empty");
        s.Play();
        s.PlayOneShot(s.Clip);
        Assert.False(s.IsPlaying);
        s.Loop = true;
        s.Play();
        // A looping clip of zero length never uses up the frame's time, so this tick must neither
        // hang nor divide by the length, and the source goes on playing.
        FrameLoop.Tick(Frame);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Pitch_is_kept_in_range()
    {
        AudioSource s = Source();
        // A clip lasts its length over its pitch, so a pitch of 0 would never let it end; it is
        // raised to the minimum.
        s.Pitch = 0f;
        Assert.Equal(AudioSource.MinPitch, s.Pitch);
        s.Pitch = 10f;
        Assert.Equal(AudioSource.MaxPitch, s.Pitch);
    }

    [Fact]
    public void Steady_playback_allocates_nothing_per_frame()
    {
        AudioClip loop = Clip(0.3f, "loop");
        AudioClip shot = Clip(0.05f, "shot");
        var sources = new List<AudioSource>();
        for (int i = 0; i < 20; i++)
        {
            AudioSource s = Source("S" + i);
            s.Clip = loop;
            s.Loop = true;
            // Pitches run from 0.2 to 2.1, so the 0.3 s loops wrap on different frames. The
            // slowest pass takes 1.5 s, so in the 5 s measured below every source wraps several
            // times.
            s.Pitch = 0.2f + (i * 0.1f);
            s.Play();
            s.PlayOneShot(shot);
            sources.Add(s);
        }

        // Warm-up frames take the one-time allocations before the count starts.
        for (int i = 0; i < 10; i++)
        {
            FrameLoop.Tick(Frame);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            FrameLoop.Tick(Frame);
        }

        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.All(sources, s => Assert.True(s.IsPlaying));
    }
}
