using System.Numerics;

namespace Skyline.Platform.UI;

/// An element that takes the pointer: buttons, drag areas, blockers, scroll lists, joysticks.
/// The interface system sends it the pointer's press, movement and release, in canvas units.
public abstract class UIInteractive : Component
{
    private UIRect? rect;
    public UIRect Rect => rect ??= Owner.Get<UIRect>() ?? Owner.Add<UIRect>();

    /// Whether the pointer can hit it now; hit testing skips elements that cannot.
    public virtual bool IsHitTarget => true;

    /// Shown, enabled and not under a blocker.
    public bool IsShown => IsActiveAndEnabled && Rect.DrawIndex >= 0 && !Rect.IsCoveredByBlocker;

    /// Shown and taking input: what a key bound to it needs.
    public bool IsReachable => IsShown && IsHitTarget;

    protected internal virtual void PointerDown(Vector2 canvasPoint) { }
    protected internal virtual void PointerMove(Vector2 canvasPoint, Vector2 canvasDelta) { }
    protected internal virtual void PointerUp(Vector2 canvasPoint, bool inside) { }
    protected internal virtual void PointerScroll(float amount) { }
    /// Called every frame while the element is drawn, with real time, to ease its look.
    protected internal virtual void Animate(float realDelta) { }

    protected override void OnEnabled() => Rect.interactive = this;

    protected override void OnDisabled()
    {
        if (Rect.interactive == this) Rect.interactive = null;
        UISystem.Current?.Forget(this);
    }
}

/// A full-screen catcher that swallows every touch under a dialogue; optionally reports taps on it.
public sealed class UIBlocker : UIInteractive
{
    public UIEvent onClick = new();

    protected internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside) onClick.Invoke();
    }

    protected override void OnCopied() => onClick = onClick.Clone();
}
