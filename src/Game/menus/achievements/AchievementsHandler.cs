using Engine.Core;
using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Menus.Achievements;

/// <summary>The process-wide achievements service (filled in below).</summary>
public sealed class AchievementsHandler : Behaviour
{
    private static AchievementsHandler? mInstance;

    public static AchievementsHandler Instance
    {
        get
        {
            if (mInstance == null || mInstance.IsDestroyed)
            {
                var go = new GameObject("AchievementsHandler");
                GameObject.DontDestroyOnLoad(go);
                mInstance = go.AddComponent<AchievementsHandler>();
            }

            return mInstance;
        }
    }

    public void CheckForAchievements(eACHIEVEMENTSTAG tag) => Log.Info("achievements: check " + tag);
}
