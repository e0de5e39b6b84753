using Engine.Scene;

namespace RaptorRails.Content.Builder;

// The train templates the level controller creates the chosen train from.
public sealed partial class LevelBuilder
{
    private static Template?[] TrainTemplates() => [];
}
