using Engine.Hosting;

namespace RaptorRails.Host;

/// <summary>Opens the window host for a run.</summary>
internal static class WindowHosting
{
    public static IHost Create(RunOptions o) =>
        throw new HostExitException("The window cannot be opened in this build yet; add --headless.");

    public static void OnFrame(IHost host, Action afterFrame)
    {
    }
}
