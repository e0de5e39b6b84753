using Engine.Scene;

namespace RaptorRails.Train.Yard;

/// <summary>
/// The eight train templates, registered by name ("Train_MetroLiner" ... "Train_TheTrojan") and listed
/// in yard order, the order of <c>GamePlayManager._DiffTrains</c>.
/// </summary>
public static class TrainTemplates
{
    private static Template[]? all;

    /// <summary>Every train's template, by index (<c>GlobalVariables.i_CurrentTrainSelected</c>).</summary>
    public static Template[] All => all ??= RegisterAll();

    /// <summary>The template of a train index; an index outside the yard gives the first train's.</summary>
    public static Template Of(int index) => All[TrainCatalog.Of(index).Index];

    private static Template[] RegisterAll()
    {
        var list = new Template[TrainCatalog.All.Length];
        for (int i = 0; i < list.Length; i++)
        {
            TrainSpec train = TrainCatalog.All[i];
            list[i] = Template.Register(train.TemplateName, () => TrainRig.Build(train));
        }

        return list;
    }
}
