using Engine.Scene;

namespace RaptorRails.Level;

/// <summary>
/// The authored numbers of one level (on the object "LevelData"): its number, its stops, the time
/// of each stretch and what three stars are worth. The star thresholds and the coins per star count
/// are worked out from the two maxima when the component is created, so set the authored fields
/// before adding it (<c>obj.AddComponent(new LevelData { ... })</c>).
/// </summary>
public sealed class LevelData : Behaviour
{
    /// <summary>Level number inside its theme (1 … 15 in the campaign).</summary>
    public int mi_Level;

    /// <summary>Stops still to make, the last one included; lowered at every departure check.</summary>
    public int mi_NoOfStops;

    /// <summary>Seconds per stretch: entry 0 from the start to the first station, entry k from station k to k + 1.</summary>
    public int[] mf_TimeInSec = [];

    /// <summary>Coins paid for three stars.</summary>
    public int _iMaximumRewards;

    /// <summary>XP needed for three stars.</summary>
    public int _iMaximumXPToGainForRewards;

    public int mi_CoinReward1;
    public int mi_CoinReward2;
    public int mi_CoinReward3;

    public int mi_XPRequired1;
    public int mi_XPRequired2;
    public int mi_XPRequired3;

    /// <summary>The train sets out with its lamps lit (a night run).</summary>
    public bool mb_LightsOnAtStart;

    protected override void Awake() => CalculateRewardsForLevel();

    /// <summary>Half and 85 % of each maximum (rounded up, in single precision) for one and two stars; the maximum for three.</summary>
    public void CalculateRewardsForLevel()
    {
        mi_CoinReward1 = Share(0.5f, _iMaximumRewards);
        mi_CoinReward2 = Share(0.85f, _iMaximumRewards);
        mi_CoinReward3 = _iMaximumRewards;
        mi_XPRequired1 = Share(0.5f, _iMaximumXPToGainForRewards);
        mi_XPRequired2 = Share(0.85f, _iMaximumXPToGainForRewards);
        mi_XPRequired3 = _iMaximumXPToGainForRewards;
    }

    /// <summary>Seconds of stretch <paramref name="index"/>; the last authored entry when the list is short, 0 when it is empty.</summary>
    public int SegmentTime(int index)
    {
        if (mf_TimeInSec.Length == 0)
        {
            return 0;
        }

        return mf_TimeInSec[Math.Clamp(index, 0, mf_TimeInSec.Length - 1)];
    }

    /// <summary>⌈fraction × value⌉ with the product taken in single precision (0.85 × 1000 is 850, 0.85 × 300 is 255).</summary>
    public static int Share(float fraction, int value) => (int)MathF.Ceiling(fraction * value);
}
