namespace RaptorRails.Host;

/// <summary>Connects scripts to the engine's input queue and UI.</summary>
internal static class ScriptInputs
{
    public static bool IsKey(string name) => name.Length > 0;

    public static ScriptPlayer CreatePlayer(Script script) =>
        throw new HostExitException("Scripts cannot be played in this build yet.");
}
