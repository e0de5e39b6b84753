namespace Engine.Loop;

/// <summary>Where in the frame an engine facility does its work.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: input is read.</summary>
    Input,

    /// <summary>Once per fixed physics step, after the behaviours' FixedUpdate.</summary>
    Physics,

    /// <summary>After the after-frame work: tweens and other late animation.</summary>
    Late,

    /// <summary>After the frame's destroys, just before drawing (render data, UI layout).</summary>
    PreDraw,
}

/// <summary>An engine facility that the frame loop steps.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;

    /// <summary>Does the phase's work; dt is the fixed step for physics, else the frame's unscaled time.</summary>
    void Step(float dt);
}
