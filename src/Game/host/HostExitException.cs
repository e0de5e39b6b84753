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
    }

    public int ExitCode { get; }
}
