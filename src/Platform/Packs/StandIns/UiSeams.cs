namespace Skyline.Platform.Packs.StandIns;

/// A button as the game drives it: whether it takes touches, and its click listeners.
public interface IUiButton
{
    bool interactable { get; set; }
    SceneObject Owner { get; }
    void AddListener(Action onClick);
    void RemoveAllListeners();
    /// Delivers a click as a touch would (ignored while not interactable).
    void Click();
}

/// An image whose fill (0 to 1) shows a bar or a radial cool-down.
public interface IUiFill
{
    float fillAmount { get; set; }
    SceneObject Owner { get; }
}

/// A text on the interface.
public interface IUiText
{
    string text { get; set; }
    SceneObject Owner { get; }
}

/// A plain button component for scenes built before the interface model is wired in.
public sealed class UiButtonStandIn : Component, IUiButton
{
    private readonly List<Action> listeners = [];

    public bool interactable { get; set; } = true;
    public int ListenerCount => listeners.Count;

    public void AddListener(Action onClick) => listeners.Add(onClick);
    public void RemoveAllListeners() => listeners.Clear();

    public void Click()
    {
        if (!interactable || !Owner.ActiveInHierarchy) return;
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// A fill image stand-in; the value is clamped to 0..1 as an image's fill is.
public sealed class UiFillStandIn : Component, IUiFill
{
    private float fill = 1f;
    public float fillAmount { get => fill; set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
}

/// A text stand-in that also shows itself as screen text when a ScreenText sits on the same object.
public sealed class UiTextStandIn : Component, IUiText
{
    private string value = "";

    public string text
    {
        get => value;
        set
        {
            this.value = value ?? "";
            if (Owner.TryGet<ScreenText>(out var screen)) screen.Text = this.value;
        }
    }
}
