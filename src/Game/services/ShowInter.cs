using Engine.Scene;

namespace RaptorRails.Services;

/// <summary>An interstitial on demand, for a control of a page.</summary>
public sealed class ShowInter : Behaviour
{
    public void Inter() => admanager.Ensure().ShowGenericVideoAd();
}
