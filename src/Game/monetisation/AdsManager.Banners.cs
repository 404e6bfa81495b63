/*
 * Creates, replaces and removes banner ads, holding one view for each screen position in the
 * bannerView fields. The named show methods pass a size and a position to ShowAt, which destroys
 * the view held there and has showBanner make, load and store the next one. BannerAt and
 * SetBannerAt translate a position to its field and must agree with each other. Removing a banner
 * destroys its view, while the app-open pair only hides and shows views that stay held. AdsOff
 * stops new banners and the app-open pair, but not removal.
 */
using Skyline.Platform.Packs.Ads;

namespace Skyline.Game.Monetisation;

/// The banner families: four sizes at seven positions (the custom-width adaptive one at six), each first destroying
/// the banner at its position; the hide operations; and the app-open ad's hide and show of all seven.
public sealed partial class AdsManager
{
    /// The width of the custom adaptive banner.
    public const int CustomBannerWidth = 500;

    /// <summary>
    /// The position alone picks the slot, whatever the size: showRectangleBannerTop after
    /// showBannerTop destroys the first banner and leaves one view at the top.
    /// </summary>
    public void showBannerTop() => ShowAt(AdSize.Banner, AdPosition.Top);
    public void showBannerBottom() => ShowAt(AdSize.Banner, AdPosition.Bottom);
    public void showBannerTopLeft() => ShowAt(AdSize.Banner, AdPosition.TopLeft);
    public void showBannerTopRight() => ShowAt(AdSize.Banner, AdPosition.TopRight);
    public void showBannerBottomLeft() => ShowAt(AdSize.Banner, AdPosition.BottomLeft);
    public void showBannerBottomRight() => ShowAt(AdSize.Banner, AdPosition.BottomRight);
    public void showBannerCenter() => ShowAt(AdSize.Banner, AdPosition.Center);

    public void showRectangleBannerTop() => ShowAt(AdSize.MediumRectangle, AdPosition.Top);
    public void showRectangleBannerBottom() => ShowAt(AdSize.MediumRectangle, AdPosition.Bottom);
    public void showRectangleBannerTopLeft() => ShowAt(AdSize.MediumRectangle, AdPosition.TopLeft);
    public void showRectangleBannerTopRight() => ShowAt(AdSize.MediumRectangle, AdPosition.TopRight);
    public void showRectangleBannerBottomLeft() => ShowAt(AdSize.MediumRectangle, AdPosition.BottomLeft);
    public void showRectangleBannerBottomRight() => ShowAt(AdSize.MediumRectangle, AdPosition.BottomRight);
    public void showRectangleBannerCenter() => ShowAt(AdSize.MediumRectangle, AdPosition.Center);

    public void showSmartBannerTop() => ShowAt(AdSize.SmartBanner, AdPosition.Top);
    public void showSmartBannerBottom() => ShowAt(AdSize.SmartBanner, AdPosition.Bottom);
    public void showSmartBannerTopLeft() => ShowAt(AdSize.SmartBanner, AdPosition.TopLeft);
    public void showSmartBannerTopRight() => ShowAt(AdSize.SmartBanner, AdPosition.TopRight);
    public void showSmartBannerBottomLeft() => ShowAt(AdSize.SmartBanner, AdPosition.BottomLeft);
    public void showSmartBannerBottomRight() => ShowAt(AdSize.SmartBanner, AdPosition.BottomRight);
    public void showSmartBannerCenter() => ShowAt(AdSize.SmartBanner, AdPosition.Center);

    /// <summary>
    /// Worked out on each call and not stored, so the size is asked for afresh whenever a banner is
    /// made.
    /// </summary>
    private static AdSize FullWidthAdaptive => AdSize.AnchoredAdaptive(AdSize.FullWidth);
    public void showAdaptiveBannerTop() => ShowAt(FullWidthAdaptive, AdPosition.Top);
    public void showAdaptiveBannerBottom() => ShowAt(FullWidthAdaptive, AdPosition.Bottom);
    public void showAdaptiveBannerTopLeft() => ShowAt(FullWidthAdaptive, AdPosition.TopLeft);
    public void showAdaptiveBannerTopRight() => ShowAt(FullWidthAdaptive, AdPosition.TopRight);
    public void showAdaptiveBannerBottomLeft() => ShowAt(FullWidthAdaptive, AdPosition.BottomLeft);
    public void showAdaptiveBannerBottomRight() => ShowAt(FullWidthAdaptive, AdPosition.BottomRight);
    public void showAdaptiveBannerCenter() => ShowAt(FullWidthAdaptive, AdPosition.Center);

    /// <summary>
    /// If the size keeps this width, AdsDisplay draws the strip 500 x 1.6 = 800 canvas units wide.
    /// </summary>
    private static AdSize CustomAdaptive => AdSize.AnchoredAdaptive(CustomBannerWidth);
    public void showAdaptiveBannerTopCustomWidth() => ShowAt(CustomAdaptive, AdPosition.Top);
    public void showAdaptiveBannerBottomCustomWidth() => ShowAt(CustomAdaptive, AdPosition.Bottom);
    public void showAdaptiveBannerTopLeftCustomWidth() => ShowAt(CustomAdaptive, AdPosition.TopLeft);
    public void showAdaptiveBannerTopRightCustomWidth() => ShowAt(CustomAdaptive, AdPosition.TopRight);
    public void showAdaptiveBannerBottomLeftCustomWidth() => ShowAt(CustomAdaptive, AdPosition.BottomLeft);
    public void showAdaptiveBannerBottomRightCustomWidth() => ShowAt(CustomAdaptive, AdPosition.BottomRight);

    public void hideTopBanner() => hideBanner(AdPosition.Top);
    public void hideBottomBanner() => hideBanner(AdPosition.Bottom);
    public void hideTopLeftBanner() => hideBanner(AdPosition.TopLeft);
    public void hideTopRightBanner() => hideBanner(AdPosition.TopRight);
    public void hideBottomLeftBanner() => hideBanner(AdPosition.BottomLeft);
    public void hideBottomRightBanner() => hideBanner(AdPosition.BottomRight);
    public void hideCenterBanner() => hideBanner(AdPosition.Center);

    public void hideAllBanners()
    {
        // Casts 0 up to Center to positions, so it reaches them all only while Center has the
        // highest value; the app-open loops rest on the same order.
        for (int p = 0; p <= (int)AdPosition.Center; p++) hideBanner((AdPosition)p);
    }

    /// Destroys a banner view (the one a position holds, or any other).
    public void hideBanner(BannerView? view) => view?.Destroy();

    private void hideBanner(AdPosition position)
    {
        // An empty position passes null here, which the public overload skips.
        hideBanner(BannerAt(position));
        // Clearing the field keeps later calls, such as ShowBannersForAppOpenAd, from touching a
        // destroyed view.
        SetBannerAt(position, null);
    }

    /// <summary>
    /// Hides the views without letting go of them, so its counterpart can bring the same ones back
    /// without a new load.
    /// </summary>
    public void HideBannersForAppOpenAd()
    {
        if (AdsOff) return;
        for (int p = 0; p <= (int)AdPosition.Center; p++) BannerAt((AdPosition)p)?.Hide();
    }

    /// <summary>
    /// Shows each view still held. Nothing records which ones were hidden, so a banner made in
    /// between is shown too.
    /// </summary>
    public void ShowBannersForAppOpenAd()
    {
        if (AdsOff) return;
        for (int p = 0; p <= (int)AdPosition.Center; p++) BannerAt((AdPosition)p)?.Show();
    }

    /// Makes and loads a banner of that size at that position (the view argument is not used).
    public void showBanner(BannerView? view, AdSize size, AdPosition position)
    {
        // Tested before NextBannerUnit, so no unit is taken while ads are off. ShowAt has already
        // cleared the position by then, so it ends up empty.
        if (AdsOff) return;
        var banner = new BannerView(NextBannerUnit(), size, position);
        banner.Load();
        // Replaces only the reference; a caller that does not come through ShowAt has to remove
        // the old view first.
        SetBannerAt(position, banner);
    }

    private void ShowAt(AdSize size, AdPosition position)
    {
        // Must come first: showBanner overwrites the field, and the old view would then be out of
        // reach of the hide methods.
        hideBanner(position);
        showBanner(null, size, position);
    }

    /// <summary>
    /// Center is reached through the default arm, and so is a value not listed. A new position
    /// needs an arm here and a case in SetBannerAt, or it would share the centre's field.
    /// </summary>
    public BannerView? BannerAt(AdPosition position) => position switch
    {
        AdPosition.Top => bannerViewTop,
        AdPosition.Bottom => bannerViewBottom,
        AdPosition.TopLeft => bannerViewTopLeft,
        AdPosition.TopRight => bannerViewTopRight,
        AdPosition.BottomLeft => bannerViewBottomLeft,
        AdPosition.BottomRight => bannerViewBottomRight,
        _ => bannerViewCenter,
    };

    /// <summary>
    /// Mirrors BannerAt. If the two disagreed on a position, hideBanner would destroy one view and
    /// clear the field of another.
    /// </summary>
    private void SetBannerAt(AdPosition position, BannerView? view)
    {
        switch (position)
        {
            case AdPosition.Top: bannerViewTop = view; break;
            case AdPosition.Bottom: bannerViewBottom = view; break;
            case AdPosition.TopLeft: bannerViewTopLeft = view; break;
            case AdPosition.TopRight: bannerViewTopRight = view; break;
            case AdPosition.BottomLeft: bannerViewBottomLeft = view; break;
            case AdPosition.BottomRight: bannerViewBottomRight = view; break;
            default: bannerViewCenter = view; break;
        }
    }
}
