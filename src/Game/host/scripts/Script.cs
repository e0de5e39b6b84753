namespace RaptorRails.Host;

/// <summary>What a script line does.</summary>
public enum ScriptVerb
{
    /// <summary>Press and release on a control (release one frame later).</summary>
    Tap,

    /// <summary>Press on a control and hold.</summary>
    Down,

    /// <summary>Release the held touch over a control.</summary>
    Up,

    /// <summary>Drag a slider's handle to a value.</summary>
    Slider,

    /// <summary>Press and release a key (release one frame later).</summary>
    Key,

    KeyDown,

    KeyUp,

    /// <summary>The device back action (Escape).</summary>
    Back,

    /// <summary>End the run.</summary>
    Quit,

    /// <summary>Type characters into the text field that has the keyboard.</summary>
    Type,
}

/// <summary>One script line: when (unscaled seconds since start), what, and on what.</summary>
public sealed record ScriptCommand(int Line, double Time, ScriptVerb Verb, string Target, float Value)
{
    /// <summary>The verb as written in scripts.</summary>
    public string VerbText => ScriptParser.VerbName(Verb);

    public override string ToString() => Verb switch
    {
        ScriptVerb.Slider => $"{Time} slider {Target} {Value}",
        ScriptVerb.Back or ScriptVerb.Quit => $"{Time} {VerbText}",
        _ => $"{Time} {VerbText} {Target}",
    };
}

/// <summary>A parsed script: its commands in time order and the file they came from.</summary>
public sealed class Script
{
    public Script(string source, IReadOnlyList<ScriptCommand> commands)
    {
        Source = source;
        Commands = commands;
    }

    /// <summary>The file name (or "script") used in messages.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }
}

/// <summary>A script line that cannot be read; the message names the file and the line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string source, int line, string problem)
        : base($"{source}, line {line}: {problem}")
    {
        FileName = source;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file name as given.</summary>
    public string FileName { get; }

    public int Line { get; }

    public string Problem { get; }
}
