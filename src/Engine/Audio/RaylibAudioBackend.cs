using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Sound through raylib's audio device. A voice's main clip streams as a raylib music stream
/// from the clip's WAV image in memory (so loops are seamless and follow the loop flag); one-shots
/// are aliases of one loaded sound per clip, so many can overlap. Clips are uploaded on first use.
/// Whether a voice is playing is kept by the same clock as the silent back end (frame time), so
/// game logic does not depend on the device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Most one-shots one voice keeps sounding at once; the oldest is cut for a new one.</summary>
    public const int MaxOneShotsPerVoice = 8;

    private readonly Dictionary<AudioClip, ClipAssets> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();
    private float master = 1f;
    private bool disposed;

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    public bool HasDevice => true;

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(master);
        }
    }

    /// <summary>Opens the default output device; null when there is none (the device is closed again).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        AlsaErrorSilencer.Install();

        // raylib reports a missing device itself; the engine says it once, in its own words. The
        // trace level is left at warnings, where the window host keeps it once the window is open.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        return new RaylibAudioBackend();
    }

    public IAudioVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var v = new Voice(this);
        voices.Add(v);
        return v;
    }

    public void Update(float dt)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            voices[i].Update(dt);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            voices[i].Dispose();
        }

        foreach (ClipAssets a in clips.Values)
        {
            Raylib.UnloadSound(a.Sound);
            NativeMemory.Free(a.Wav);
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private ClipAssets Assets(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out ClipAssets a))
        {
            return a;
        }

        Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };

            // the sound gets its own converted copy of the samples
            sound = Raylib.LoadSoundFromWave(wave);
        }

        // a music stream reads its WAV image while it plays, so the image lives in native memory until shut-down
        byte[] wav = clip.ToWav(WavEncoding.Pcm16);
        byte* image = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(image, wav.Length));
        a = new ClipAssets(sound, image, wav.Length);
        clips[clip] = a;
        return a;
    }

    private readonly struct ClipAssets
    {
        public readonly Sound Sound;
        public readonly byte* Wav;
        public readonly int WavLength;

        public ClipAssets(Sound sound, byte* wav, int wavLength)
        {
            Sound = sound;
            Wav = wav;
            WavLength = wavLength;
        }
    }

    private struct Shot
    {
        public Sound Alias;
        public AudioClip Clip;
        public float Scale;
        public long Started;
    }

    private sealed class Voice : IAudioVoice
    {
        private static long startCounter;

        private readonly RaylibAudioBackend owner;
        private readonly Dictionary<AudioClip, Music> musics = new(ReferenceEqualityComparer.Instance);
        private readonly List<Shot> shots = new(2);
        private readonly VoiceClock clock = new();
        private Music music;
        private bool streaming;
        private float volume = 1f;

        public Voice(RaylibAudioBackend owner) => this.owner = owner;

        // state comes from the clock, not from the device, so game logic sees the same as without one
        public bool IsPlaying => clock.IsPlaying;

        public float Time => clock.Time;

        public void Play(AudioClip clip, bool loop)
        {
            if (streaming)
            {
                Raylib.StopMusicStream(music);
                streaming = false;
            }

            clock.Play(clip, loop);
            if (clip.SampleFrames == 0)
            {
                return;
            }

            if (!musics.TryGetValue(clip, out music))
            {
                ClipAssets a = owner.Assets(clip);
                fixed (byte* ext = ".wav\0"u8)
                {
                    music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, a.Wav, a.WavLength);
                }

                if (!Raylib.IsMusicValid(music))
                {
                    Log.Warn($"audio: '{clip.Name}' could not be streamed; it plays silent");
                    return;
                }

                musics[clip] = music;
            }

            music.Looping = loop;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, clock.Pitch);
            Raylib.PlayMusicStream(music);
            Raylib.UpdateMusicStream(music);
            streaming = true;
        }

        public void PlayOneShot(AudioClip clip, float volumeScale)
        {
            clock.PlayOneShot(clip);
            if (clip.SampleFrames == 0)
            {
                return;
            }

            int slot = -1;
            long oldest = long.MaxValue;
            int oldestSlot = 0;
            for (int i = 0; i < shots.Count; i++)
            {
                if (ReferenceEquals(shots[i].Clip, clip) && !Raylib.IsSoundPlaying(shots[i].Alias))
                {
                    slot = i;
                    break;
                }

                if (shots[i].Started < oldest)
                {
                    oldest = shots[i].Started;
                    oldestSlot = i;
                }
            }

            if (slot < 0)
            {
                if (shots.Count < MaxOneShotsPerVoice)
                {
                    shots.Add(new Shot { Alias = Raylib.LoadSoundAlias(owner.Assets(clip).Sound), Clip = clip });
                    slot = shots.Count - 1;
                }
                else
                {
                    slot = oldestSlot;
                    Shot old = shots[slot];
                    Raylib.StopSound(old.Alias);
                    if (!ReferenceEquals(old.Clip, clip))
                    {
                        Raylib.UnloadSoundAlias(old.Alias);
                        old.Alias = Raylib.LoadSoundAlias(owner.Assets(clip).Sound);
                        old.Clip = clip;
                    }

                    shots[slot] = old;
                }
            }

            Shot s = shots[slot];
            s.Scale = volumeScale;
            s.Started = ++startCounter;
            shots[slot] = s;
            Raylib.SetSoundVolume(s.Alias, Math.Clamp(volume * volumeScale, 0f, 1f));
            Raylib.SetSoundPitch(s.Alias, clock.Pitch);
            Raylib.PlaySound(s.Alias);
        }

        public void Stop()
        {
            if (streaming)
            {
                Raylib.StopMusicStream(music);
                streaming = false;
            }

            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.StopSound(shots[i].Alias);
            }

            clock.Stop();
        }

        public void Pause()
        {
            if (streaming)
            {
                Raylib.PauseMusicStream(music);
            }

            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.PauseSound(shots[i].Alias);
            }

            clock.Pause();
        }

        public void Resume()
        {
            if (!clock.Paused)
            {
                return;
            }

            if (streaming)
            {
                Raylib.ResumeMusicStream(music);
            }

            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.ResumeSound(shots[i].Alias);
            }

            clock.Resume();
        }

        public void SetVolume(float v)
        {
            volume = v;
            if (streaming)
            {
                Raylib.SetMusicVolume(music, volume);
            }

            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.SetSoundVolume(shots[i].Alias, Math.Clamp(volume * shots[i].Scale, 0f, 1f));
            }
        }

        public void SetPitch(float p)
        {
            clock.Pitch = p;
            if (streaming)
            {
                Raylib.SetMusicPitch(music, p);
            }

            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.SetSoundPitch(shots[i].Alias, p);
            }
        }

        public void SetLoop(bool loop) => clock.Loop = loop;

        public void Update(float dt)
        {
            if (clock.Advance(dt) && streaming)
            {
                // the clip's time is up: end the stream with it (it may hold a last buffer)
                Raylib.StopMusicStream(music);
                streaming = false;
            }

            if (streaming && !clock.Paused)
            {
                music.Looping = clock.Loop;
                Raylib.UpdateMusicStream(music);
            }
        }

        public void Dispose()
        {
            foreach (Music m in musics.Values)
            {
                Raylib.StopMusicStream(m);
                Raylib.UnloadMusicStream(m);
            }

            musics.Clear();
            streaming = false;
            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.StopSound(shots[i].Alias);
                Raylib.UnloadSoundAlias(shots[i].Alias);
            }

            shots.Clear();
            clock.Stop();
            owner.voices.Remove(this);
        }
    }
}
