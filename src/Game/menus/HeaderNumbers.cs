using System.Globalization;
using Engine.Store;
using Engine.UI;
using RaptorRails.Core;

namespace RaptorRails.Menus;

/// <summary>
/// A page header's stored coins and total stars. The store is read again only after a write (reads go to
/// the file, so not every frame), and a text changes only when its number does.
/// </summary>
internal sealed class HeaderNumbers
{
    private int shownCoins = int.MinValue;
    private int shownStars = int.MinValue;
    private bool stale = true;

    /// <summary>Follows the store's writes while the page is enabled.</summary>
    public void Watch()
    {
        Prefs.Written += OnStoreWritten;
        stale = true;
    }

    public void Unwatch() => Prefs.Written -= OnStoreWritten;

    /// <summary>Shows the numbers when a write may have changed them since they were last read.</summary>
    public void RefreshIfStale(Text? coins, Text? stars)
    {
        if (stale)
        {
            Refresh(coins, stars);
        }
    }

    /// <summary>Reads the numbers now and shows those that changed.</summary>
    public void Refresh(Text? coinsText, Text? starsText)
    {
        stale = false;
        int coins = ProgressStore.Coins;
        int stars = ProgressStore.TotalStars;
        if (coins != shownCoins && coinsText != null)
        {
            shownCoins = coins;
            coinsText.Content = coins.ToString(CultureInfo.InvariantCulture);
        }

        if (stars != shownStars && starsText != null)
        {
            shownStars = stars;
            starsText.Content = stars.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnStoreWritten(string key, StoreValue value) => stale = true;
}
