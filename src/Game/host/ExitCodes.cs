namespace RaptorRails.Host;

/// <summary>The game's exit codes (listed in the README).</summary>
public static class ExitCodes
{
    /// <summary>The run went as asked.</summary>
    public const int Ok = 0;

    /// <summary>Something inside the game went wrong; the trace is in the log file.</summary>
    public const int InternalError = 1;

    /// <summary>The run could not start: a bad option, script, scene name or data folder, no display.</summary>
    public const int BadInput = 2;

    /// <summary>The run went through, but a script line could not be carried out (its control was not on screen).</summary>
    public const int ScriptFailed = 3;
}
