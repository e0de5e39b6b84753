using RaptorRails.Host;

namespace RaptorRails.Autopilot;

/// <summary>Registers the driving bot for --autopilot.</summary>
internal sealed class AutopilotModule : IGameModule
{
    public int Order => 20;

    public void Register() => GameHooks.StartAutopilot = () => Autopilot.Start();
}
