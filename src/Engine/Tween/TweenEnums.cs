namespace Engine.Tween;

/// <summary>What a tween does at its end.</summary>
public enum LoopType
{
    /// <summary>Stops at the end.</summary>
    None,

    /// <summary>Jumps back to the start and plays again.</summary>
    Loop,

    /// <summary>Plays back to the start, then forward again, and so on.</summary>
    PingPong,
}

/// <summary>Which position and rotation a tween reads and writes.</summary>
public enum TweenSpace
{
    World,
    Local,
}

/// <summary>The components of a vector a tween touches; the others are left as they are.</summary>
[Flags]
public enum Axis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    XZ = X | Z,
    YZ = Y | Z,
    All = X | Y | Z,
}

/// <summary>The kind of property a tween drives; used to stop tweens of one kind.</summary>
public enum TweenType
{
    Move,
    Rotate,
    Scale,
    Fade,
    Color,
    Shake,
    Value,
}
