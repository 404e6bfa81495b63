namespace Skyline.Platform.Packs.Ads;

/// Whether the local ad stand-in has ads to give: every load succeeds, or every load fails with "No fill".
public enum AdFill { Loaded, Unavailable }

public enum AdFormat { Banner, Interstitial, RewardedInterstitial, Rewarded, AppOpen }

/// Banner positions, numbered as the position codes 0 to 6.
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// Screen orientations by their engine codes.
public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4 }

/// A banner's size in points; the adaptive kinds take the width they are given (0 for the full width).
public readonly record struct AdSize(string Name, int Width, int Height)
{
    public static readonly AdSize Banner = new("Banner", 320, 50);
    public static readonly AdSize MediumRectangle = new("MediumRectangle", 300, 250);
    public static readonly AdSize SmartBanner = new("SmartBanner", 0, 50);
    public const int FullWidth = 0;

    /// An anchored adaptive banner for the current orientation: its height follows the width, landscape style.
    public static AdSize AnchoredAdaptive(int width) => new("AnchoredAdaptive", width, width is > 0 and < 468 ? 50 : 60);
}

/// A reward an ad pays once the viewer has watched it through.
public readonly record struct AdReward(string Type, double Amount);

/// What an ad earned (the paid events).
public readonly record struct AdValue(string CurrencyCode, long ValueMicros);

/// One full-screen ad on screen. The display that shows it closes it with <see cref="Close"/>; a rewarded ad pays only
/// when the viewer watched it to the end, which only the display knows.
public sealed class AdShow
{
    internal Action<bool>? onClose;

    public AdFormat Format { get; }
    public string Unit { get; }
    public bool PaysReward => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
    public bool IsOpen { get; private set; } = true;

    internal AdShow(AdFormat format, string unit)
    {
        Format = format;
        Unit = unit;
    }

    public void Close(bool watchedToEnd)
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (AdsSdk.Showing == this) AdsSdk.Showing = null;
        onClose?.Invoke(watchedToEnd && PaysReward);
    }
}

/// The local advertising stand-in. It never touches the network: a load succeeds or fails at once by <see cref="Fill"/>,
/// and a full-screen ad is handed to whatever display listens to <see cref="Presenting"/>, which shows a plainly
/// labelled panel and closes it. With no display listening an ad fails to present.
public static class AdsSdk
{
    public const string NoFillError = "No fill";
    public const string NoDisplayError = "No screen to show the ad on";

    /// The stand-in network's own test units, one per kind of ad.
    public static string TestUnit(AdFormat format) => format switch
    {
        AdFormat.Banner => "test/banner",
        AdFormat.Interstitial => "test/interstitial",
        AdFormat.RewardedInterstitial => "test/rewarded-interstitial",
        AdFormat.Rewarded => "test/rewarded",
        _ => "test/app-open",
    };

    public static AdFill Fill { get; set; } = AdFill.Loaded;
    public static bool IsInitialized { get; private set; }
    public static int InitializeCalls { get; private set; }
    /// The latest `KeptRequests` loads asked for, in order (kind and unit identifier), for diagnostics and tests.
    public static readonly List<(AdFormat Format, string Unit)> Requests = [];
    public const int KeptRequests = 256;

    /// Full-screen ads put on screen since the last reset.
    public static int Presentations { get; private set; }

    /// The full-screen ad on screen, if any.
    public static AdShow? Showing { get; internal set; }

    /// Raised when a full-screen ad goes on screen; the listener shows it and later closes it.
    public static event Action<AdShow>? Presenting;

    /// Banners created and not destroyed, for the display to draw.
    public static readonly List<BannerView> Banners = [];

    /// The application went to the background (false) or came back to the foreground (true).
    public static event Action<bool>? ApplicationStateChanged;

    public static void Initialize(Action onComplete)
    {
        InitializeCalls++;
        IsInitialized = true;
        onComplete();
    }

    /// The host reports the application going to the background (false) or coming back (true): on the desktop, the
    /// window minimised and restored.
    public static void ReportApplicationState(bool foreground) => ApplicationStateChanged?.Invoke(foreground);

    internal static bool Load(AdFormat format, string unit)
    {
        if (Requests.Count >= KeptRequests) Requests.RemoveRange(0, Requests.Count - KeptRequests + 1);
        Requests.Add((format, unit));
        return Fill == AdFill.Loaded && !string.IsNullOrEmpty(unit);
    }

    /// Puts a full-screen ad on screen, or answers null when nothing can show it (or another one is up).
    internal static AdShow? Present(AdFormat format, string unit, Action<bool> onClose)
    {
        if (Presenting is null || Showing is { IsOpen: true }) return null;
        var show = new AdShow(format, unit) { onClose = onClose };
        Showing = show;
        Presentations++;
        Presenting(show);
        return show;
    }

    /// Loads of the kind among the latest kept.
    public static int CountRequests(AdFormat format)
    {
        int n = 0;
        foreach (var r in Requests) if (r.Format == format) n++;
        return n;
    }

    /// Forgets everything (a fresh session in tests).
    public static void Reset()
    {
        Fill = AdFill.Loaded;
        IsInitialized = false;
        InitializeCalls = 0;
        Presentations = 0;
        Requests.Clear();
        Showing = null;
        Presenting = null;
        Banners.Clear();
        ApplicationStateChanged = null;
    }
}

public sealed class BannerView
{
    public string Unit { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }

    public BannerView(string unit, AdSize size, AdPosition position)
    {
        Unit = unit;
        Size = size;
        Position = position;
        AdsSdk.Banners.Add(this);
    }

    public void Load()
    {
        if (IsDestroyed) return;
        IsLoaded = AdsSdk.Load(AdFormat.Banner, Unit);
        IsVisible = IsLoaded;
    }

    public void Hide() => IsVisible = false;

    public void Show() => IsVisible = IsLoaded && !IsDestroyed;

    public void Destroy()
    {
        IsDestroyed = true;
        IsVisible = false;
        AdsSdk.Banners.Remove(this);
    }
}

public sealed class InterstitialAd
{
    public string Unit { get; }
    public bool IsLoaded { get; private set; }
    public event Action? OnAdClosed;
    public event Action? OnAdImpression;

    public InterstitialAd(string unit) => Unit = unit;

    public void Load() => IsLoaded = AdsSdk.Load(AdFormat.Interstitial, Unit);

    public void Show()
    {
        if (!IsLoaded) return;
        if (AdsSdk.Present(AdFormat.Interstitial, Unit, _ => OnAdClosed?.Invoke()) is null) return;
        IsLoaded = false;
        OnAdImpression?.Invoke();
    }
}

public sealed class RewardedInterstitialAd
{
    public string Unit { get; }
    public event Action? OnAdPresented;
    public event Action? OnAdDismissed;
    public event Action<string>? OnAdFailedToPresent;
    public event Action<AdValue>? OnAdPaid;
    private bool used;

    private RewardedInterstitialAd(string unit) => Unit = unit;

    /// Loads one; the callback gets the ad, or null and the error.
    public static void Load(string unit, Action<RewardedInterstitialAd?, string?> onLoaded)
    {
        if (AdsSdk.Load(AdFormat.RewardedInterstitial, unit)) onLoaded(new RewardedInterstitialAd(unit), null);
        else onLoaded(null, AdsSdk.NoFillError);
    }

    public void Show(Action<AdReward> onReward)
    {
        if (used) { OnAdFailedToPresent?.Invoke("The ad was already shown"); return; }
        var show = AdsSdk.Present(AdFormat.RewardedInterstitial, Unit, earned =>
        {
            if (earned) onReward(new AdReward("unlock", 1));
            OnAdDismissed?.Invoke();
        });
        if (show is null) { OnAdFailedToPresent?.Invoke(AdsSdk.NoDisplayError); return; }
        used = true;
        OnAdPresented?.Invoke();
        OnAdPaid?.Invoke(new AdValue("USD", 0));
    }
}

public sealed class RewardedAd
{
    public string Unit { get; }
    public bool IsLoaded { get; private set; }
    public event Action<AdReward>? OnUserEarnedReward;
    public event Action? OnAdClosed;
    public event Action? OnAdImpression;

    public RewardedAd(string unit) => Unit = unit;

    public void Load() => IsLoaded = AdsSdk.Load(AdFormat.Rewarded, Unit);

    public void Show()
    {
        if (!IsLoaded) return;
        if (AdsSdk.Present(AdFormat.Rewarded, Unit, earned =>
            {
                if (earned) OnUserEarnedReward?.Invoke(new AdReward("coins", 1));
                OnAdClosed?.Invoke();
            }) is null) return;
        IsLoaded = false;
        OnAdImpression?.Invoke();
    }
}

public sealed class AppOpenAd
{
    public string Unit { get; }
    public ScreenOrientation Orientation { get; }
    public event Action? OnAdDismissed;
    public event Action<string>? OnAdFailedToPresent;
    public event Action? OnAdPresented;
    public event Action? OnAdImpression;
    public event Action<AdValue>? OnAdPaid;
    private bool used;

    private AppOpenAd(string unit, ScreenOrientation orientation)
    {
        Unit = unit;
        Orientation = orientation;
    }

    public static void Load(string unit, ScreenOrientation orientation, Action<AppOpenAd?, string?> onLoaded)
    {
        if (AdsSdk.Load(AdFormat.AppOpen, unit)) onLoaded(new AppOpenAd(unit, orientation), null);
        else onLoaded(null, AdsSdk.NoFillError);
    }

    public void Show()
    {
        if (used) { OnAdFailedToPresent?.Invoke("The ad was already shown"); return; }
        if (AdsSdk.Present(AdFormat.AppOpen, Unit, _ => OnAdDismissed?.Invoke()) is null)
        {
            OnAdFailedToPresent?.Invoke(AdsSdk.NoDisplayError);
            return;
        }
        used = true;
        OnAdPresented?.Invoke();
        OnAdImpression?.Invoke();
        OnAdPaid?.Invoke(new AdValue("USD", 0));
    }
}
