using Engine.Scene;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>Marks the selection marker under the chosen level (its ring turns by itself through the art).</summary>
public sealed class SelectedLevelAnimation : Behaviour
{
}
