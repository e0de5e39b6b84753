namespace RaptorRails.Host;

/// <summary>
/// Ends the start-up with one clear line for the player and an exit code, never a trace.
/// Thrown by the host's own checks (data folder, script, scene name, missing features).
/// </summary>
public sealed class HostExitException : Exception
{
    public HostExitException(string message, int exitCode = ExitCodes.BadInput, Exception? inner = null)
        : base(message, inner)
    {
        ExitCode = exitCode;
        Lines = new[] { message };
    }

    /// <summary>Several lines for the player, each a fault of its own (a level file's faults).</summary>
    public HostExitException(IReadOnlyList<string> lines, int exitCode = ExitCodes.BadInput)
        : base(string.Join("\n", lines))
    {
        ExitCode = exitCode;
        Lines = lines;
    }

    /// <summary>What the player is told, one line each.</summary>
    public IReadOnlyList<string> Lines { get; }

    public int ExitCode { get; }
}
