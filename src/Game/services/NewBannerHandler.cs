/*
 * Shows corner banners through admanager when the component is enabled and hides them again when
 * it is disabled. OnEnable and OnDisable both read the flags at the moment they run, so set them
 * before the component is enabled and leave them alone while it is. A corner flag cleared in
 * between keeps OnDisable from hiding that banner.
 */
using Engine.Scene;
using RaptorRails.Services.Overlays;

namespace RaptorRails.Services;

/// <summary>The corner banners of a page: shown at each flagged corner while the page's component is enabled.</summary>
public sealed class NewBannerHandler : Behaviour
{
    public bool bannerBottomLeft;
    public bool bannerBottomRight;
    public bool bannerTopLeft;
    public bool bannerTopRight;
    public bool BannerBox;

    protected override void OnEnable()
    {
        admanager layer = admanager.Ensure();
        if (bannerBottomLeft)
        {
            layer.ShowBanner(BannerPosition.BottomLeft);
        }

        if (bannerBottomRight)
        {
            layer.ShowBanner(BannerPosition.BottomRight);
        }

        if (bannerTopLeft)
        {
            layer.ShowBanner(BannerPosition.TopLeft);
        }

        if (bannerTopRight)
        {
            layer.ShowBanner(BannerPosition.TopRight);
        }
    }

    protected override void OnDisable()
    {
        // Reads the existing instance instead of calling Ensure, so that a page closing during
        // teardown does not ask for a new layer just to hide banners.
        admanager? layer = admanager.instance;
        if (layer == null || layer.IsDestroyed)
        {
            return;
        }

        if (bannerBottomLeft)
        {
            layer.HideBanner(BannerPosition.BottomLeft);
        }

        if (bannerBottomRight)
        {
            layer.HideBanner(BannerPosition.BottomRight);
        }

        if (bannerTopLeft)
        {
            layer.HideBanner(BannerPosition.TopLeft);
        }

        if (bannerTopRight)
        {
            layer.HideBanner(BannerPosition.TopRight);
        }

        if (BannerBox)
        {
            layer.HideBanner(BannerPosition.Box);
        }
    }
}
