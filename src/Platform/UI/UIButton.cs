using System.Numerics;

namespace Skyline.Platform.UI;

/// How a button looks in one state: a tint multiplied into its image, a scale, and optionally another sprite.
public struct UILook
{
    public Color tint;
    public float scale;
    public Sprite? sprite;

    public UILook(Color tint, float scale = 1f, Sprite? sprite = null)
    {
        this.tint = tint;
        this.scale = scale;
        this.sprite = sprite;
    }
}

/// A button: click listeners for taps, press and release for held buttons, an interactable flag and four looks
/// (normal, hover, pressed, disabled), plus a selected look for item lists.
public sealed class UIButton : UIInteractive
{
    public UIEvent onClick = new();
    /// Fired when the button goes down (pointer or key) and when it comes back up; once each per hold.
    public UIEvent onPress = new(), onRelease = new();

    public bool interactable = true;
    /// The image the looks apply to; the image on the same object when not set.
    public UIImage? targetGraphic;

    public UILook normalLook = new(Color.White);
    public UILook hoverLook = new(new Color(1.08f, 1.08f, 1.08f), 1.04f);
    public UILook pressedLook = new(new Color(0.78f, 0.78f, 0.82f), 0.93f);
    public UILook disabledLook = new(new Color(0.6f, 0.6f, 0.62f, 0.55f));
    /// Sprite shown while selected (an equipped item); null keeps the normal sprite.
    public Sprite? selectedSprite;
    public bool isSelected;

    private int holders;
    private bool hovered;
    private Sprite? normalSprite;
    private float shownScale = 1f;
    private Color shownTint = Color.White;

    public override bool IsHitTarget => interactable;
    public bool IsPressed => holders > 0;
    public bool IsHovered => hovered;

    /// Taps the button from code or a key: click listeners run when it is reachable.
    public bool Click()
    {
        if (!IsReachable) return false;
        onClick.Invoke();
        return true;
    }

    /// Holds the button down from a source other than the pointer (a key, a pad button).
    /// Press listeners run when the first source goes down.
    public void Press()
    {
        holders++;
        if (holders == 1) onPress.Invoke();
    }

    /// Lets go of one hold; release listeners run when the last one lets go.
    public void Release()
    {
        if (holders == 0) return;
        holders--;
        if (holders == 0) onRelease.Invoke();
    }

    internal void SetHovered(bool value) => hovered = value;

    protected internal override void PointerDown(Vector2 canvasPoint) => Press();

    protected internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        Release();
        if (inside && interactable) onClick.Invoke();
    }

    protected internal override void Animate(float realDelta)
    {
        var graphic = Graphic;
        var look = !interactable ? disabledLook : IsPressed ? pressedLook : hovered ? hoverLook : normalLook;
        float k = 1f - MathF.Exp(-realDelta * 22f);
        shownTint = Color.Lerp(shownTint, look.tint, k);
        shownScale += (look.scale - shownScale) * k;
        Rect.lookScale = shownScale;
        if (graphic is null) return;
        graphic.stateTint = shownTint;
        normalSprite ??= graphic.sprite;
        var wanted = look.sprite ?? (isSelected && selectedSprite is not null ? selectedSprite : normalSprite);
        if (wanted is not null) graphic.sprite = wanted;
    }

    private UIImage? Graphic => targetGraphic.Exists() ? targetGraphic : Owner.Get<UIImage>();

    /// Changes the normal sprite (the game swaps icons at run time).
    public void SetSprite(Sprite sprite)
    {
        normalSprite = sprite;
        var graphic = Graphic;
        if (graphic is not null) graphic.sprite = sprite;
    }

    protected override void OnDisabled()
    {
        // A button hidden while held still reports its release, so held actions never stick.
        if (holders > 0) { holders = 1; Release(); }
        hovered = false;
        base.OnDisabled();
    }

    protected override void OnCopied()
    {
        onClick = onClick.Clone();
        onPress = onPress.Clone();
        onRelease = onRelease.Clone();
        holders = 0;
    }
}
