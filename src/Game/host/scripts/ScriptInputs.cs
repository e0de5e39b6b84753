using Engine.Input;

namespace RaptorRails.Host;

/// <summary>Connects scripts to the engine's input queue and the shown UI.</summary>
internal static class ScriptInputs
{
    /// <summary>Key names scripts may use (the input's names: Space, Escape, Up, W, F3...).</summary>
    public static bool IsKey(string name) => KeyCodes.TryParse(name, out _);

    public static ScriptPlayer CreatePlayer(Script script) => new(script, new EngineScriptInput(), new UiScriptTargets());
}
