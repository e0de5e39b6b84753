using Engine.Scene;
using Engine.Store;
using RaptorRails.Core;

namespace RaptorRails.Services;

/// <summary>
/// The free-coins panel's four one-time offers ("Like", "Subscribe", "Follow", "Download"): each opens
/// its page when the settings name one, pays 500 coins once and stays hidden from then on.
/// </summary>
public sealed class FreeCoinsManager : Behaviour
{
    public static FreeCoinsManager? myScript;

    public GameObject? Btn_Like;
    public GameObject? Btn_Sub;
    public GameObject? Btn_Follow;
    public GameObject? Btn_Download;

    private bool started;

    protected override void OnEnable()
    {
        if (started)
        {
            return;
        }

        started = true;
        myScript = this;
        HideClaimed(Btn_Like, GameConstants.Is_FreeCoinsLikeA);
        HideClaimed(Btn_Sub, GameConstants.Is_FreeCoinsSubA);
        HideClaimed(Btn_Follow, GameConstants.Is_FreeCoinsFollowA);
        HideClaimed(Btn_Download, GameConstants.Is_FreeCoinsDownloadA);
    }

    protected override void OnDestroy()
    {
        if (myScript == this)
        {
            myScript = null;
        }
    }

    /// <summary>True when the offer with this claim flag has been claimed.</summary>
    public static bool IsClaimed(string flag) => Prefs.IsOpen && Prefs.HasKey(flag);

    public void ReleaseCoins_Like() => Release(Btn_Like, GameConstants.Is_FreeCoinsLikeA, ServiceSettings.Current.freeCoinsLikeUrl);

    public void ReleaseCoins_Sub() => Release(Btn_Sub, GameConstants.Is_FreeCoinsSubA, ServiceSettings.Current.freeCoinsSubUrl);

    public void ReleaseCoins_Follow() => Release(Btn_Follow, GameConstants.Is_FreeCoinsFollowA, ServiceSettings.Current.freeCoinsFollowUrl);

    public void ReleaseCoins_Download() => Release(Btn_Download, GameConstants.Is_FreeCoinsDownloadA, ServiceSettings.Current.freeCoinsDownloadUrl);

    private static void HideClaimed(GameObject? button, string flag)
    {
        if (button != null && IsClaimed(flag))
        {
            button.SetActive(false);
        }
    }

    private static void Release(GameObject? button, string flag, string url)
    {
        // a second press in the same frame, or a claim from an old panel, pays nothing
        if (IsClaimed(flag))
        {
            button?.SetActive(false);
            return;
        }

        button?.SetActive(false);
        if (url.Length > 0)
        {
            AdsManager.Ensure().Bridge.OpenLink(url);
        }

        if (Prefs.IsOpen)
        {
            ProgressStore.AddCoins(AdsManager.FreeCoins);
            Prefs.SetString(flag, GameConstants.DoneValue);
        }
    }
}
