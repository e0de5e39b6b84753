using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Sound through raylib's audio device. A voice's main clip streams as a raylib music stream
/// from the clip's WAV image in memory (so loops are seamless and follow the loop flag); one-shots
/// are aliases of one loaded sound per clip, so many can overlap. Clips are uploaded on first use.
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
        Raylib.InitAudioDevice();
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
            voices[i].Update();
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
        private Music music;
        private bool hasMusic;
        private bool mainPlaying;
        private bool loop;
        private bool paused;
        private float volume = 1f;
        private float pitch = 1f;

        public Voice(RaylibAudioBackend owner) => this.owner = owner;

        public bool IsPlaying
        {
            get
            {
                if (paused)
                {
                    return false;
                }

                if (mainPlaying)
                {
                    return true;
                }

                for (int i = 0; i < shots.Count; i++)
                {
                    if (Raylib.IsSoundPlaying(shots[i].Alias))
                    {
                        return true;
                    }
                }

                return false;
            }
        }

        public float Time => hasMusic && mainPlaying ? Raylib.GetMusicTimePlayed(music) : 0f;

        public void Play(AudioClip clip, bool looping)
        {
            if (hasMusic)
            {
                Raylib.StopMusicStream(music);
            }

            if (!musics.TryGetValue(clip, out music))
            {
                ClipAssets a = owner.Assets(clip);
                fixed (byte* ext = ".wav\0"u8)
                {
                    music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, a.Wav, a.WavLength);
                }

                musics[clip] = music;
            }

            hasMusic = true;
            loop = looping;
            paused = false;
            music.Looping = loop;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            Raylib.UpdateMusicStream(music);
            mainPlaying = true;
        }

        public void PlayOneShot(AudioClip clip, float volumeScale)
        {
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
            Raylib.SetSoundPitch(s.Alias, pitch);
            Raylib.PlaySound(s.Alias);
        }

        public void Stop()
        {
            if (hasMusic)
            {
                Raylib.StopMusicStream(music);
            }

            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.StopSound(shots[i].Alias);
            }

            mainPlaying = false;
            paused = false;
        }

        public void Pause()
        {
            if (hasMusic)
            {
                Raylib.PauseMusicStream(music);
            }

            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.PauseSound(shots[i].Alias);
            }

            paused = true;
        }

        public void Resume()
        {
            if (!paused)
            {
                return;
            }

            if (hasMusic && mainPlaying)
            {
                Raylib.ResumeMusicStream(music);
            }

            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.ResumeSound(shots[i].Alias);
            }

            paused = false;
        }

        public void SetVolume(float v)
        {
            volume = v;
            if (hasMusic)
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
            pitch = p;
            if (hasMusic)
            {
                Raylib.SetMusicPitch(music, pitch);
            }

            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.SetSoundPitch(shots[i].Alias, pitch);
            }
        }

        public void SetLoop(bool looping) => loop = looping;

        public void Update()
        {
            if (!mainPlaying || paused)
            {
                return;
            }

            music.Looping = loop;
            Raylib.UpdateMusicStream(music);
            if (!Raylib.IsMusicStreamPlaying(music))
            {
                mainPlaying = false;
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
            hasMusic = false;
            mainPlaying = false;
            for (int i = 0; i < shots.Count; i++)
            {
                Raylib.StopSound(shots[i].Alias);
                Raylib.UnloadSoundAlias(shots[i].Alias);
            }

            shots.Clear();
            owner.voices.Remove(this);
        }
    }
}
