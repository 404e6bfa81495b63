using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Platform;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.UI;

namespace Skyline.Game.Monetisation;

/// Where the ad stand-in's ads appear, over every scene: a full-screen, opaque "Advertisement" card for interstitial,
/// rewarded and app-open ads, and a labelled strip for each visible banner. A rewarded ad pays only when the viewer
/// waits out its countdown and then presses the button; closing it earlier pays nothing. Escape, the pad's B or Start
/// button and a click on the button close it once it may be closed.
public sealed class AdsDisplay : Behaviour
{
    public SceneObject? card;
    public UIText? kindText, countdownText;
    public UIButton? closeButton;
    public UIText? closeLabel;
    public readonly UIImage?[] bannerStrips = new UIImage?[7];

    /// Real seconds before an interstitial can be closed, and before a rewarded ad has been watched through.
    public float interstitialSeconds = 2f, rewardedSeconds = 5f;
    /// Canvas units per banner point.
    public const float BannerScale = 1.6f;

    private AdShow? current;
    private float shownFor;
    private float scaleBeforeAd = 1f;

    public AdShow? Current => current is { IsOpen: true } ? current : null;

    private static int closedOnFrame = -1;
    /// An ad was closed during this frame (its key must not also act on the screen behind it).
    public static bool ClosedThisFrame => closedOnFrame == Time.FrameCount;
    public bool CanClose => current is { IsOpen: true } && (current.PaysReward || shownFor >= interstitialSeconds);
    private float Required => current?.PaysReward == true ? rewardedSeconds : interstitialSeconds;
    public bool WatchedToEnd => current is { IsOpen: true } && shownFor >= Required;

    public static AdsDisplay Build(SceneObject parent)
    {
        var art = UiArt.Shared;
        var canvas = SceneObject.Create("AdsDisplay", parent);
        canvas.Add<UICanvas>().sortOrder = 1000;
        canvas.Add<UIRect>().Stretch();
        var display = canvas.Add<AdsDisplay>();

        for (int i = 0; i < display.bannerStrips.Length; i++)
        {
            var strip = UIBuild.Image(canvas, $"Banner{(AdPosition)i}", art.panelLight, Color.Hex("#F4F1EA"));
            var label = UIBuild.Text(strip.Owner, "Label", "ADVERTISEMENT - banner", 26f, Color.Hex("#2B3A5C"), bold: true);
            label.Rect.Stretch(6f);
            strip.Owner.SetActive(false);
            display.bannerStrips[i] = strip;
        }

        // Opaque: an ad covers the game completely, as it would on a phone.
        var blocker = UIBuild.Blocker(canvas, "Advertisement", Color.Hex("#0B0F1A"));
        var cardImage = UIBuild.Image(blocker.Owner, "Card", art.panel, Color.Hex("#1E2A47"));
        cardImage.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1300, 760));
        var title = UIBuild.Text(cardImage.Owner, "Title", "Advertisement", 76f, UiArt.Gold, bold: true);
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1200, 100), new Vector2(0.5f, 0));
        display.kindText = UIBuild.Text(cardImage.Owner, "Kind", "", 40f);
        display.kindText.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(1150, 200), new Vector2(0.5f, 0));
        display.countdownText = UIBuild.Text(cardImage.Owner, "Countdown", "", 44f, Color.Hex("#9FD3E0"), bold: true);
        display.countdownText.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(1100, 90), new Vector2(0.5f, 0));
        var close = UIBuild.LabelButton(cardImage.Owner, "Close", art.buttonBase, UiArt.AttackRed, "CLOSE", 42f);
        close.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(620, 110), new Vector2(0.5f, 1));
        close.onClick.AddListener(display.CloseCurrent);
        display.closeButton = close;
        display.closeLabel = close.Owner.Find("Label")?.Get<UIText>();
        display.card = blocker.Owner;
        blocker.Owner.SetActive(false);
        return display;
    }

    protected override void OnEnabled() => AdsSdk.Presenting += OnPresenting;

    protected override void OnDisabled() => AdsSdk.Presenting -= OnPresenting;

    private void OnPresenting(AdShow show)
    {
        current = show;
        shownFor = 0f;
        // The game waits behind a full-screen ad, as it does on a phone, and goes on as it was when it closes.
        scaleBeforeAd = Time.Scale;
        Time.Scale = 0f;
        if (kindText.Exists())
            kindText.text = show.Format switch
            {
                AdFormat.Rewarded or AdFormat.RewardedInterstitial =>
                    "A rewarded ad. Watch it to the end, then press the button to collect your reward.",
                AdFormat.AppOpen => "Welcome back! A short ad before you carry on.",
                _ => "A short ad between screens.",
            } + "\n<b>Unit:</b> " + show.Unit;
        if (card.Exists()) card.SetActive(true);
        Refresh();
    }

    /// Closes the ad on screen; a rewarded one pays only if it was watched through.
    public void CloseCurrent()
    {
        if (current is not { IsOpen: true } || !CanClose) return;
        var show = current;
        bool watched = WatchedToEnd;
        current = null;
        closedOnFrame = Time.FrameCount;
        if (card.Exists()) card.SetActive(false);
        if (Time.Scale == 0f) Time.Scale = scaleBeforeAd;
        show.Close(watched);
    }

    protected override void Update()
    {
        UpdateBanners();
        if (current is null) return;
        if (!current.IsOpen)
        {
            current = null;
            if (card.Exists()) card.SetActive(false);
            return;
        }
        shownFor += Time.RealDelta;
        var input = Engine.Current?.Input;
        if (input is not null && (input.WasPressed(Key.Escape) || input.WasPressed(PadButton.East) || input.WasPressed(PadButton.Start)
            || (WatchedToEnd && (input.WasPressed(Key.Enter) || input.WasPressed(PadButton.South)))))
            CloseCurrent();
        Refresh();
    }

    private void Refresh()
    {
        if (current is null) return;
        float left = MathF.Max(0f, Required - shownFor);
        bool done = left <= 0f;
        if (countdownText.Exists())
            countdownText.text = current.PaysReward
                ? done ? "Reward ready" : $"Reward in {MathF.Ceiling(left):0} s"
                : done ? "" : $"You can close this in {MathF.Ceiling(left):0} s";
        if (closeButton.Exists()) closeButton.interactable = CanClose;
        if (closeLabel.Exists())
            closeLabel.text = current.PaysReward ? done ? "COLLECT REWARD" : "SKIP (NO REWARD)" : "CLOSE";
        // Collecting is a yes, not a cancel: it takes the confirming green.
        if (closeButton.Exists() && closeButton.targetGraphic.Exists())
            closeButton.targetGraphic.color = current.PaysReward && done ? Content.UI.UiArt.SprintGreen : Content.UI.UiArt.AttackRed;
    }

    private void UpdateBanners()
    {
        for (int i = 0; i < bannerStrips.Length; i++)
        {
            var strip = bannerStrips[i];
            if (!strip.Exists()) continue;
            BannerView? shown = null;
            foreach (var b in AdsSdk.Banners)
                if ((int)b.Position == i && b.IsVisible) shown = b;
            bool visible = shown is not null && current is null;
            if (strip.Owner.ActiveSelf != visible) strip.Owner.SetActive(visible);
            if (shown is null) continue;
            Vector2 anchor = (AdPosition)i switch
            {
                AdPosition.Top => new(0.5f, 0f),
                AdPosition.Bottom => new(0.5f, 1f),
                AdPosition.TopLeft => new(0f, 0f),
                AdPosition.TopRight => new(1f, 0f),
                AdPosition.BottomLeft => new(0f, 1f),
                AdPosition.BottomRight => new(1f, 1f),
                _ => new(0.5f, 0.5f),
            };
            float width = shown.Size.Width > 0 ? shown.Size.Width * BannerScale : 1920f;
            strip.Rect.Place(anchor, Vector2.Zero, new Vector2(width, shown.Size.Height * BannerScale), anchor);
        }
    }
}
