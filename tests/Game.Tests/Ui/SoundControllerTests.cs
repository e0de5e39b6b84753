/*
 * Checks that the sound controller applies, toggles and keeps the mute setting, and that its
 * sources play the right clips. Each test builds a controller over a real settings store in a
 * temporary folder, with audio running headless. The store has to be open before Build, because
 * creation already applies the stored value to the listener volume. A static event reports each
 * role played, and the tests collect those names in a list.
 */
using Engine.Audio;
using Engine.Loop;
using Engine.Scene;
using Engine.Store;
using RaptorRails.Content.Audio;
using RaptorRails.UI;

namespace Game.Tests.Ui;

[Collection("World")]
public sealed class SoundControllerTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so one test's stored setting cannot reach another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-core-sound-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> played = new();

    public SoundControllerTests()
    {
        World.Reset();
        FrameLoop.Reset();
        AudioSystem.Initialise(headless: true);
        AudioListener.Volume = 1f;
        Prefs.OpenFolder(folder);
        // The event is static, so Dispose has to remove this handler, or it would go on recording
        // for later tests and keep this instance alive.
        SoundController.SoundPlayed += Record;
    }

    public void Dispose()
    {
        SoundController.SoundPlayed -= Record;
        SoundController.Latches = null;
        // The store is closed before its folder is deleted, since open files can block the
        // deletion.
        Prefs.Close();
        AudioListener.Volume = 1f;
        World.Reset();
        FrameLoop.Reset();
        try
        {
            // An IOException here is swallowed, so a folder that cannot be removed does not turn a
            // passed test into a failed one.
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Fresh_install_plays_sound_and_the_toggle_flips_the_stored_setting()
    {
        SoundController sound = Build();
        Assert.Equal(1f, AudioListener.Volume);
        // Creation leaves the store without the key, so sound being on here comes from the default
        // and not from a written 0.
        Assert.False(Prefs.HasKey("CheckForSounds"));

        sound.ChangeSoundState();
        Assert.Equal(1, Prefs.GetInt("CheckForSounds"));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(SoundController.IsMuted);

        sound.ChangeSoundState();
        Assert.Equal(0, Prefs.GetInt("CheckForSounds"));
        Assert.Equal(1f, AudioListener.Volume);
    }

    /// <summary>
    /// With a stored 2 the volume starts at 1, and the toggle writes 1 and mutes. With a stored 1
    /// it starts at 0, and the toggle writes 0 and restores it. Values such as 2 and -5 are
    /// therefore replaced by 1 at the first toggle and not kept.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0f)]
    [InlineData(-5, 1, 0f)]
    [InlineData(1, 0, 1f)]
    [InlineData(0, 1, 0f)]
    public void Any_value_but_1_is_sound_on_and_toggles_to_muted(int stored, int after, float volumeAfter)
    {
        Prefs.SetInt("CheckForSounds", stored);
        SoundController sound = Build();
        Assert.Equal(stored == 1 ? 0f : 1f, AudioListener.Volume);
        sound.ChangeSoundState();
        Assert.Equal(after, Prefs.GetInt("CheckForSounds"));
        Assert.Equal(volumeAfter, AudioListener.Volume);
    }

    [Fact]
    public void The_setting_survives_reopening_the_store_and_a_new_scene_applies_it()
    {
        Build().ChangeSoundState();
        Prefs.Close();

        // a later run: sound is on until the scene's controller applies the stored setting
        AudioListener.Volume = 1f;
        // The earlier controller goes with the old world, so Instance has to point to the one
        // built below.
        World.Reset();
        Prefs.OpenFolder(folder);
        Assert.Equal(1, Prefs.GetInt("CheckForSounds"));
        SoundController again = Build();
        Assert.Same(again, SoundController.Instance);
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void The_toggle_goes_through_the_store_observers()
    {
        // Build runs while the observer is attached, so the single expected entry also shows that
        // creating the controller writes nothing.
        var writes = new List<(string, StoreValue)>();
        void Seen(string k, StoreValue v) => writes.Add((k, v));
        Prefs.Written += Seen;
        try
        {
            Build().ChangeSoundState();
        }
        finally
        {
            // Prefs.Written is static, so the handler is removed even when the toggle throws.
            Prefs.Written -= Seen;
        }

        Assert.Equal([("CheckForSounds", StoreValue.Of(1))], writes);
    }

    [Fact]
    public void Creation_starts_the_background_and_running_sounds_restart_from_the_top()
    {
        SoundController sound = Build();
        Assert.True(sound._BGSource!.IsPlaying);
        Assert.Equal([SoundRoles.Background], played);

        sound.TrainSlowSound();
        // Thirty steps of 1/60 s are half a second of playback, which leaves a margin over the 0.4
        // checked below.
        for (int i = 0; i < 30; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }

        Assert.True(sound._TrainSource!.Time > 0.4f);
        // The clip is already playing, and asking for it again has to rewind it to zero and not
        // let it run on.
        sound.TrainSlowSound();
        Assert.Equal(0f, sound._TrainSource.Time);
        Assert.Same(sound.TrainSlow, sound._TrainSource.Clip);
        Assert.Equal(1f, sound._TrainSource.Pitch);

        // The idle sound shares the source with the slow sound, so it replaces the clip and also
        // has to change the pitch from 1 to 0.2.
        sound.playTrainidle();
        Assert.Same(sound.Trainidle, sound._TrainSource.Clip);
        Assert.Equal(0.2f, sound._TrainSource.Pitch, 4);
        Assert.True(sound._TrainSource.IsPlaying);
    }

    private sealed class Latches : IRunningSoundLatches
    {
        /// <summary>
        /// The starting values are the reverse of what the brake sound should leave behind, so each
        /// of the three checks proves a change.
        /// </summary>
        public bool goingSlow { get; set; } = true;

        public bool goingSpeed { get; set; }

        public bool crowdSnd { get; set; }
    }

    [Fact]
    public void Brake_sound_resets_the_running_sound_latches()
    {
        SoundController sound = Build();
        var latches = new Latches();
        // The latches are held in a static property, which Dispose sets back to null.
        SoundController.Latches = latches;
        sound.PlayBreakSound();
        Assert.True(sound._BreakSource!.IsPlaying);
        Assert.False(latches.goingSlow);
        Assert.True(latches.goingSpeed);
        Assert.True(latches.crowdSnd);
        sound.StopBreakSound();
        Assert.False(sound._BreakSource.IsPlaying);
    }

    [Fact]
    public void Every_role_plays_and_is_reported()
    {
        SoundController sound = Build();
        // Creation has already reported the background role, which would otherwise stand in front
        // of the expected list.
        played.Clear();
        foreach (string role in SoundRoles.All)
        {
            Assert.True(sound.PlayRole(role), role);
        }

        // Equality with the whole list means that each role was reported once, under its own name
        // and in order.
        Assert.Equal(SoundRoles.All, played);
        // A role that is not known is refused with false and does not throw.
        Assert.False(sound.PlayRole("Kazoo"));
        Assert.True(sound._HornSource!.IsPlaying);
        sound.StopHorn();
        Assert.False(sound._HornSource.IsPlaying);
    }

    private SoundController Build() => SoundController.Create(SoundBank.Shared, SoundBank.Shared.ForestAmbience);

    private void Record(string role) => played.Add(role);
}
