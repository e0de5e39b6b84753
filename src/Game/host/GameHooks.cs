using RaptorRails.Core;

namespace RaptorRails.Host;

/// <summary>
/// A part of the game that registers its scenes and hooks at start-up. The host lists every one
/// in <see cref="GameModules"/> and calls <see cref="Register"/> once, in that order, before the
/// command line is checked against the game.
/// </summary>
public interface IGameModule
{
    /// <summary>Registers scenes (<c>SceneManager.Register</c>) and fills <see cref="GameHooks"/>.</summary>
    void Register();
}

/// <summary>What the benchmark run plays: a level, a train and how long.</summary>
public sealed record BenchmarkPlan(LevelChoice Level, int Train, double Seconds);

/// <summary>
/// The game's answers to the options the host cannot serve alone. Each is empty until the part
/// of the game that provides it registers it; while it is empty the option is refused with a
/// clear message (exit code 2).
/// </summary>
public static class GameHooks
{
    /// <summary>
    /// Starts a level for --level: sets the game's records (theme, level, train is already set)
    /// and loads the theme scene with <c>SceneManager.LoadScene</c> (in a window, the level card that
    /// builds it a part a frame). Returns null on success, or
    /// a one-line message when this level cannot be played (the run then stops with exit code 2).
    /// </summary>
    public static Func<LevelChoice, string?>? StartLevel { get; set; }

    /// <summary>
    /// Starts reading --level's file on a worker thread as soon as the level is known, so it is read while
    /// the run opens its store and its window; <see cref="StartLevel"/> then takes what was read.
    /// </summary>
    public static Action<LevelChoice>? ReadLevelAhead { get; set; }

    /// <summary>
    /// Starts the driving bot for --autopilot. Called once, after the first scene load has been
    /// requested and before the first frame; the bot keeps itself alive across scenes (a frame
    /// system or a kept-alive object) and drives through the player's controls only.
    /// </summary>
    public static Action? StartAutopilot { get; set; }

    /// <summary>The fixed run of --benchmark (needs <see cref="StartLevel"/> and <see cref="StartAutopilot"/>).</summary>
    public static BenchmarkPlan? Benchmark { get; set; }

    /// <summary>The scene the start-up scene moves on to.</summary>
    public static string FirstSceneAfterStartUp
    {
        get => SceneFlow.FirstSceneAfterStartUp;
        set => SceneFlow.FirstSceneAfterStartUp = value;
    }

    /// <summary>
    /// Builds the start-up scene's process-wide service objects instead of its plain loader. The
    /// services that take this over keep themselves alive and load <see cref="FirstSceneAfterStartUp"/>
    /// when they start, as the loader does.
    /// </summary>
    public static Action? BuildStartUp { get; set; }

    /// <summary>Called once when the run ends, before the store is dumped and the logs close (flush a level's state...).</summary>
    public static event Action? RunEnding;

    internal static void RaiseRunEnding() => RunEnding?.Invoke();

    /// <summary>Empties every hook (tests).</summary>
    public static void Reset()
    {
        StartLevel = null;
        ReadLevelAhead = null;
        StartAutopilot = null;
        Benchmark = null;
        FirstSceneAfterStartUp = SceneFlow.DefaultFirstScene;
        BuildStartUp = null;
        RunEnding = null;
    }
}
