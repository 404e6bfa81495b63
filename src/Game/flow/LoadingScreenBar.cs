using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The bar on a door's or the tutorial's loading screen. Each time the screen is shown it starts empty, fills over
/// the hand-over wait to `WaitShare`, and then follows the background build of the next scene. A plain load builds
/// in one go after the wait, so the bar stands at `WaitShare` until the next scene is drawn.
public sealed class LoadingScreenBar : Behaviour
{
    /// The share of the bar the hand-over wait fills.
    public const float WaitShare = 0.5f;

    public UIImage? fill;
    private float shownFor;

    protected override void OnEnabled()
    {
        shownFor = 0f;
        if (fill.Exists()) fill.fillAmount = 0f;
    }

    protected override void Update()
    {
        if (!fill.Exists()) return;
        shownFor += Time.RealDelta;
        float amount = WaitShare * Math.Min(1f, shownFor / VfxHitGP.LoadDelaySeconds);
        if (Engine.Current?.Scenes.Loading is { } load) amount = WaitShare + (1f - WaitShare) * load.Progress;
        fill.fillAmount = Math.Max(fill.fillAmount, amount);
    }
}
