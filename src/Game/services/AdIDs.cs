/*
 * Copies the service settings into the host's own fields: AdsManager calls ApplyValues in Awake,
 * which runs ApplyIds first, so settings replaced later do not reach these copies.
 */
using Engine.Scene;

namespace RaptorRails.Services;

/// <summary>The service host's configured scene, store targets and links (set from <see cref="ServiceSettings"/>).</summary>
public abstract class AdIDs : Behaviour
{
    public string nextSceneName = "MenuScene";
    /// <summary>
    /// ShowMoreGames opens a store page when this contains "com.", otherwise a publisher search.
    /// </summary>
    public string moreGamesPackage = "";
    public string exitPageUrl = "";
    public string shareFBUrl = "";
    public string shareWhatsappUrl = "";
    public string shareTwitterUrl = "";
    public string shareGPlusUrl = "";

    protected void ApplyIds(ServiceSettings s)
    {
        nextSceneName = s.nextSceneName;
        moreGamesPackage = s.moreGamesPackage;
        exitPageUrl = s.exitPageUrl;
        shareFBUrl = s.shareFBUrl;
        shareWhatsappUrl = s.shareWhatsappUrl;
        shareTwitterUrl = s.shareTwitterUrl;
        shareGPlusUrl = s.shareGPlusUrl;
    }
}

/// <summary>The service host's bonuses and promo code (set from <see cref="ServiceSettings"/>).</summary>
public abstract class ReadXML : AdIDs
{
    public int rateBonus;
    /// <summary>
    /// At zero or below, ShareCallback pays nothing but still marks the game as shared.
    /// </summary>
    public int shareBonus;
    /// <summary>
    /// Compared ignoring letter case; while empty, PromoCallback rejects every entry.
    /// </summary>
    public string promoSuccessCode = "";
    public int promoCoins;

    protected void ApplyValues(ServiceSettings s)
    {
        ApplyIds(s);
        rateBonus = s.rateBonus;
        shareBonus = s.shareBonus;
        promoSuccessCode = s.promoSuccessCode;
        promoCoins = s.promoCoins;
    }
}
