using Engine.Core;
using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Menus.Achievements;

/// <summary>
/// The checklist of achievement titles, each with the value it is compared with. The rows with a
/// level number write their title to the log while <see cref="GlobalVariables.iNextLevelToUnlock"/>
/// is that number (once each time it becomes so, not every frame).
/// </summary>
public sealed class Achivementchklist : Behaviour
{
    public sealed record Row(string Title, int? NextLevel, string? TrainName, int? Stars);

    public static readonly Row[] Rows =
    [
        new("First Patrol", 2, null, null),
        new("Right On Time", null, "The Comet", null),
        new("Raising Star Award", null, null, 20),
        new("Just Fast Enough", null, "Midland Capitol", null),
        new("Trick Star", null, null, 50),
        new("Unstoppable", null, "The Trojan", null),
        new("Conqueror", 16, null, null),
        new("Star Locopilot ", 20, null, null),
        new("Master of the Track", 25, null, null),
        new("Sweet Victory", 30, null, null),
    ];

    private int seen = int.MinValue;

    protected override void Update()
    {
        int next = GlobalVariables.iNextLevelToUnlock;
        if (next == seen)
        {
            return;
        }

        seen = next;
        foreach (Row r in Rows)
        {
            if (r.NextLevel == next)
            {
                Log.Info("achievement checklist: " + r.Title);
            }
        }
    }
}

/// <summary>Remembers the last one made; nothing else.</summary>
public sealed class AchievementUnlocker : Behaviour
{
    public static AchievementUnlocker? myScript;

    protected override void Awake() => myScript = this;
}
