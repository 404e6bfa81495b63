using System.Numerics;

namespace Skyline.Platform.UI;

/// Moves a focus ring between the reachable buttons under its object with the arrow keys, the pad's D-pad or left
/// stick, and presses the focused one with Enter, Space or the pad's A button. The ring follows the focused button;
/// with nothing reachable it hides. Mouse users never see it until they touch a key.
public sealed class UIKeyNavigator : Behaviour
{
    public UIImage? ring;
    /// Where focus lands first (the screen's main button), when it is reachable.
    public UIButton? preferred;
    public UIButton? Focused { get; private set; }

    private const float StickThreshold = 0.6f;
    private const float Padding = 10f;
    private readonly List<UIButton> candidates = [];
    private bool stickHeld;
    private bool keyUsed;

    protected override void Update()
    {
        var input = Engine.Current?.Input;
        if (input is null) return;
        Vector2 direction = Vector2.Zero;
        if (input.WasPressed(Key.Up) || input.WasPressed(PadButton.DpadUp)) direction = new(0, -1);
        else if (input.WasPressed(Key.Down) || input.WasPressed(PadButton.DpadDown)) direction = new(0, 1);
        else if (input.WasPressed(Key.Left) || input.WasPressed(PadButton.DpadLeft)) direction = new(-1, 0);
        else if (input.WasPressed(Key.Right) || input.WasPressed(PadButton.DpadRight)) direction = new(1, 0);
        // The raw axis reads positive when the stick is pushed down, the same way as the canvas's +y.
        var stick = new Vector2(input.Axis(PadAxis.LeftX), input.Axis(PadAxis.LeftY));
        if (stick.Length() >= StickThreshold)
        {
            if (!stickHeld && direction == Vector2.Zero)
                direction = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new(MathF.Sign(stick.X), 0) : new(0, MathF.Sign(stick.Y));
            stickHeld = true;
        }
        else stickHeld = false;

        bool press = input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.WasPressed(PadButton.South);
        if (direction != Vector2.Zero || press) keyUsed = true;

        if (Focused is null || !Focused.Exists() || !Focused.IsReachable) Focused = FirstReachable();
        if (direction != Vector2.Zero && Focused is not null) Focused = Nearest(Focused, direction) ?? Focused;
        if (press && Focused is not null) Focused.Click();
        PlaceRing();
    }

    private UIButton? FirstReachable()
    {
        if (preferred.Exists() && preferred.IsReachable) return preferred;
        Collect();
        return candidates.Count > 0 ? candidates[0] : null;
    }

    private void Collect()
    {
        candidates.Clear();
        foreach (var b in Owner.GetAllInChildren<UIButton>())
            if (b.IsReachable) candidates.Add(b);
    }

    /// The reachable button in that direction whose centre is nearest, counting sideways distance double.
    private UIButton? Nearest(UIButton from, Vector2 direction)
    {
        Collect();
        var origin = from.Rect.CanvasCentre;
        UIButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var d = b.Rect.CanvasCentre - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private void PlaceRing()
    {
        if (!ring.Exists()) return;
        bool show = keyUsed && Focused is not null;
        if (ring.Owner.ActiveSelf != show) ring.Owner.SetActive(show);
        if (!show) return;
        var bounds = Focused!.Rect.CanvasBounds();
        var rect = ring.Rect;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(bounds.X - Padding, bounds.Y - Padding);
        rect.sizeDelta = new Vector2(bounds.Z - bounds.X + Padding * 2, bounds.W - bounds.Y + Padding * 2);
    }

    /// A navigator on a canvas's root with its ring drawn over everything else of that canvas.
    public static UIKeyNavigator Attach(SceneObject canvasRoot, Sprite? ringSprite, Color ringColor)
    {
        var navigator = canvasRoot.Add<UIKeyNavigator>();
        var ring = UIBuild.Image(canvasRoot, "FocusRing", ringSprite, ringColor);
        ring.Rect.drawOrder = 100;
        ring.Owner.SetActive(false);
        navigator.ring = ring;
        return navigator;
    }
}
