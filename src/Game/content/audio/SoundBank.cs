using System.Diagnostics;
using Engine.Audio;
using Engine.Core;

namespace RaptorRails.Content.Audio;

/// <summary>
/// Every clip of the game, synthesised once per process (clips never change, so each scene's
/// sound controller shares them). The recipes are pure arithmetic on their own buffers, so they
/// run side by side on worker threads; <see cref="Preload"/> starts them early (the host calls it
/// before opening the window) and <see cref="Shared"/> waits for them.
/// </summary>
public sealed class SoundBank
{
    private static readonly object Gate = new();
    private static Task<SoundBank>? loading;

    private SoundBank(AudioClip[] clips)
    {
        ButtonClick = clips[0];
        ButtonClick2 = clips[1];
        Horn = clips[2];
        Brake = clips[3];
        LevelFailed = clips[4];
        LevelComplete = clips[5];
        TrainIdle = clips[6];
        TrainSlow = clips[7];
        TrainSpeed = clips[8];
        TrainCrowd = clips[9];
        ForestAmbience = clips[10];
    }

    /// <summary>The process's clips; synthesised on first use if <see cref="Preload"/> was not called.</summary>
    public static SoundBank Shared => Preload().GetAwaiter().GetResult();

    public AudioClip ButtonClick { get; }

    public AudioClip ButtonClick2 { get; }

    /// <summary>The two-tone air horn; loops while the horn is held.</summary>
    public AudioClip Horn { get; }

    /// <summary>Brake squeal; loops while the brake is held.</summary>
    public AudioClip Brake { get; }

    public AudioClip LevelFailed { get; }

    public AudioClip LevelComplete { get; }

    /// <summary>Made to be played at pitch 0.2 (<see cref="TrainSounds.IdlePitch"/>).</summary>
    public AudioClip TrainIdle { get; }

    public AudioClip TrainSlow { get; }

    public AudioClip TrainSpeed { get; }

    public AudioClip TrainCrowd { get; }

    public AudioClip ForestAmbience { get; }

    /// <summary>Every clip with whether it is made to loop.</summary>
    public IReadOnlyList<(AudioClip Clip, bool Loops)> All =>
    [
        (ButtonClick, false),
        (ButtonClick2, false),
        (Horn, true),
        (Brake, true),
        (LevelFailed, false),
        (LevelComplete, false),
        (TrainIdle, true),
        (TrainSlow, true),
        (TrainSpeed, true),
        (TrainCrowd, true),
        (ForestAmbience, true),
    ];

    /// <summary>Starts synthesising every clip (once per process) and returns the bank's task.</summary>
    public static Task<SoundBank> Preload()
    {
        lock (Gate)
        {
            return loading ??= Task.Run(Build);
        }
    }

    private static SoundBank Build()
    {
        var watch = Stopwatch.StartNew();
        (string Name, Func<Signal> Make)[] recipes =
        [
            ("ButtonClick", UiSounds.Click),
            ("ButtonClick2", UiSounds.Click2),
            ("Horn", SignalSounds.Horn),
            ("Brake", SignalSounds.Brake),
            ("LevelFailed", UiSounds.LevelFailed),
            ("LevelComplete", UiSounds.LevelComplete),
            ("Trainidle", TrainSounds.Idle),
            ("TrainSlow", TrainSounds.Slow),
            ("TrainSpeed", TrainSounds.Fast),
            ("TrainCrowd", TrainSounds.Crowd),
            ("ForestAmbience", AmbienceSounds.Forest),
        ];
        var clips = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = recipes[i].Make().ToClip(recipes[i].Name));
        Log.Info($"sound: synthesised {clips.Length} clips in {watch.ElapsedMilliseconds} ms");
        return new SoundBank(clips);
    }
}
