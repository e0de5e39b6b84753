using Engine.Core;
using Engine.Scene;
using Engine.Store;
using RaptorRails.Core;
using RaptorRails.Services;

namespace RaptorRails.Menus.Achievements;

/// <summary>
/// The achievements service, one for the whole run: made on a kept-alive object at the first check
/// and kept. A check evaluates one tag against the stored progress; an achievement earned for the
/// first time is stored (it stays earned) and shown as a toast.
/// </summary>
public sealed class AchievementsHandler : Behaviour
{
    public const string ObjectName = "AchievementsHandler";

    /// <summary>Levels per theme in the campaign; two themes make thirty.</summary>
    private const int LevelsPerTheme = 15;

    private static AchievementsHandler? mInstance;

    /// <summary>The service, created (and kept across scenes) the first time it is asked for.</summary>
    public static AchievementsHandler Instance
    {
        get
        {
            if (mInstance == null || mInstance.IsDestroyed)
            {
                var go = new GameObject(ObjectName);
                GameObject.DontDestroyOnLoad(go);
                mInstance = go.AddComponent<AchievementsHandler>();
            }

            return mInstance;
        }
    }

    /// <summary>Raised with an achievement when it is earned.</summary>
    public static event Action<Achievement>? Earned;

    protected override void OnDestroy()
    {
        if (mInstance == this)
        {
            mInstance = null;
        }
    }

    /// <summary>True once the achievement of <paramref name="tag"/> has been earned.</summary>
    public static bool IsUnlocked(eACHIEVEMENTSTAG tag) => Prefs.IsOpen && Prefs.GetInt(AchievementsCatalog.Of(tag).StoreKey, 0) == 1;

    /// <summary>Evaluates the achievement of <paramref name="tag"/>; earns it when its progress is there. Never fails.</summary>
    public void CheckForAchievements(eACHIEVEMENTSTAG tag)
    {
        if (!Prefs.IsOpen)
        {
            return;
        }

        Achievement a = AchievementsCatalog.Of(tag);
        if (Prefs.GetInt(a.StoreKey, 0) == 1 || !IsEarned(tag))
        {
            return;
        }

        Prefs.SetInt(a.StoreKey, 1);
        Log.Info($"achievements: earned {tag} (\"{a.Title.TrimEnd()}\")");
        AdsManager.Ensure().ShowToast("Achievement unlocked: " + a.Title.TrimEnd());
        Earned?.Invoke(a);
    }

    /// <summary>Whether the stored progress meets the tag now.</summary>
    public static bool IsEarned(eACHIEVEMENTSTAG tag) => tag switch
    {
        eACHIEVEMENTSTAG.Unlock_Level_6 => OpenedLevels() >= 6,
        eACHIEVEMENTSTAG.Unlock_Level_11 => OpenedLevels() >= 11,
        eACHIEVEMENTSTAG.Unlock_Level_16 => OpenedLevels() >= 16,
        eACHIEVEMENTSTAG.Unlock_Level_21 => OpenedLevels() >= 21,
        eACHIEVEMENTSTAG.Unlock_Level_26 => OpenedLevels() >= 26,
        eACHIEVEMENTSTAG.Unlock_Level_31 => OpenedLevels() >= 31,
        eACHIEVEMENTSTAG.Unlock_AllTrains => AllTrainsUnlocked(),
        eACHIEVEMENTSTAG.Complete_All_Levels_With_3_Stars => AllLevelsWithThreeStars(),
        eACHIEVEMENTSTAG.Collect_50_Stars => Stars() >= 50,
        eACHIEVEMENTSTAG.Collect_100_Stars => Stars() >= 100,
        _ => false,
    };

    /// <summary>
    /// How far the campaign is open, counting both themes as one line of thirty levels: one more
    /// than the levels completed (so level N is open once N − 1 are done), or the level-block
    /// count when that is higher.
    /// </summary>
    public static int OpenedLevels()
    {
        int completed = 0;
        for (int t = 1; t <= 2; t++)
        {
            for (int l = 1; l <= LevelsPerTheme; l++)
            {
                if (ProgressStore.GetStars(t, l) > 0)
                {
                    completed++;
                }
            }
        }

        return Math.Max(Prefs.GetInt(GlobalVariables.sTotalUnlockedLevels, 0), completed + 1);
    }

    /// <summary>Every star earned, both themes together (the stored total holds only the theme played last).</summary>
    public static int Stars()
    {
        int sum = 0;
        for (int t = 1; t <= 2; t++)
        {
            for (int l = 1; l <= LevelsPerTheme; l++)
            {
                sum += Math.Clamp(ProgressStore.GetStars(t, l), 0, 3);
            }
        }

        return Math.Max(sum, ProgressStore.TotalStars);
    }

    private static bool AllTrainsUnlocked()
    {
        int total = GlobalVariables.iTotalTrainsAvalaiable;
        if (Prefs.GetInt(GlobalVariables.sTotalTrainsUnlocked, 0) >= total)
        {
            return true;
        }

        string s = ProgressStore.UnlockedTrains;
        if (s.Length < total)
        {
            return false;
        }

        for (int i = 0; i < total; i++)
        {
            if (s[i] != '1')
            {
                return false;
            }
        }

        return true;
    }

    private static bool AllLevelsWithThreeStars()
    {
        for (int t = 1; t <= 2; t++)
        {
            for (int l = 1; l <= LevelsPerTheme; l++)
            {
                if (ProgressStore.GetStars(t, l) < 3)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
