using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>
/// One level button of the map: the level's stops, time and XP (from its file) and its star marks,
/// children 0, 1 and 2, shown for the stars stored for the theme being shown.
/// </summary>
public sealed class LevelDetailsInLevelSelection : Behaviour
{
    public int mi_StopsCount;
    public int mi_TimerCountinSec;
    public int mi_XPTotal;
    public int mi_XP1;
    public int mi_XP2;
    public int mi_XP3;

    /// <summary>Why this level cannot be played (no file, or a refused one), or null.</summary>
    public string? refusal;

    protected override void OnEnable() => Refresh();

    /// <summary>XP for one, two and three stars, and the star marks from the store.</summary>
    public void Refresh()
    {
        (mi_XP1, mi_XP2, mi_XP3) = XpFor(mi_XPTotal);
        string digits = GameObject.Name.Length > 5 ? GameObject.Name[5..] : "";
        if (!int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level))
        {
            return;
        }

        int s = ProgressStore.GetStars(GlobalVariables.iCurrentTheme, level);
        if (s < 0 || s > 3 || Transform.ChildCount < 3)
        {
            return;
        }

        for (int i = 0; i < 3; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(i < s);
        }
    }

    /// <summary>Half (rounded up), 85 % (rounded up) and all of the level's XP.</summary>
    public static (int One, int Two, int Three) XpFor(int total) =>
        ((int)Math.Ceiling(total * 0.5), (int)Math.Ceiling(total * 0.85), total);
}
