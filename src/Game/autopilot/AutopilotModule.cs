using RaptorRails.Host;

namespace RaptorRails.Autopilot;

/// <summary>Registers the driving bot for --autopilot.</summary>
internal sealed class AutopilotModule : IGameModule
{
    public void Register() => GameHooks.StartAutopilot = () => Autopilot.Start();
}
