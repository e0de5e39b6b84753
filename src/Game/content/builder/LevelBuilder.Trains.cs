using Engine.Scene;

namespace RaptorRails.Content.Builder;

// The train templates the level controller creates the chosen train from, one per train of the yard.
public sealed partial class LevelBuilder
{
    private static Template?[] TrainTemplates()
    {
        Template[] all = Train.Yard.TrainTemplates.All;
        var list = new Template?[all.Length];
        Array.Copy(all, list, all.Length);
        return list;
    }
}
