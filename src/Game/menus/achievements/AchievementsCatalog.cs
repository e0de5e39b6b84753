using RaptorRails.Core;

namespace RaptorRails.Menus.Achievements;

/// <summary>One achievement: its tag, the checklist title it is shown under and what earns it.</summary>
public sealed record Achievement(eACHIEVEMENTSTAG Tag, string Title, string Description)
{
    /// <summary>The stored flag (int 1) of an achievement once earned.</summary>
    public string StoreKey => "AchievementUnlocked_" + Tag;
}

/// <summary>The ten achievements in page order, each under a title of the checklist.</summary>
public static class AchievementsCatalog
{
    public static readonly Achievement[] All =
    [
        new(eACHIEVEMENTSTAG.Unlock_Level_6, "First Patrol", "Open level 6"),
        new(eACHIEVEMENTSTAG.Unlock_Level_11, "Right On Time", "Open level 11"),
        new(eACHIEVEMENTSTAG.Unlock_Level_16, "Conqueror", "Open level 16: the first of the Lava line"),
        new(eACHIEVEMENTSTAG.Unlock_Level_21, "Star Locopilot ", "Open level 21"),
        new(eACHIEVEMENTSTAG.Unlock_Level_26, "Master of the Track", "Open level 26"),
        new(eACHIEVEMENTSTAG.Unlock_Level_31, "Sweet Victory", "Finish all thirty levels"),
        new(eACHIEVEMENTSTAG.Unlock_AllTrains, "Unstoppable", "Unlock every train in the yard"),
        new(eACHIEVEMENTSTAG.Complete_All_Levels_With_3_Stars, "Just Fast Enough", "Three stars on every level"),
        new(eACHIEVEMENTSTAG.Collect_50_Stars, "Trick Star", "Collect 50 stars"),
        new(eACHIEVEMENTSTAG.Collect_100_Stars, "Raising Star Award", "Collect 100 stars"),
    ];

    public static Achievement Of(eACHIEVEMENTSTAG tag)
    {
        foreach (Achievement a in All)
        {
            if (a.Tag == tag)
            {
                return a;
            }
        }

        return All[0];
    }
}
