using System.Numerics;
using Skyline.Platform.UI;

namespace Skyline.Platform.Controls;

/// A set of on-screen controls worked by the pointer and, through its scheme, by keys, mouse and pad: a move stick,
/// a look area and one button per control number. Each button calls the handlers bound to it; whatever hides or
/// disables a button also stops its keys. A game derives its own set and builds its layout.
public class ControlSet : Component
{
    /// The set in play (the latest enabled one).
    public static ControlSet? Current { get; private set; }

    public ControlScheme? scheme;
    public UIJoystick? moveJoystick;
    public UIDragArea? lookArea;
    public UIButton?[] buttons = [];
    private float[] axes = [];

    public UIButton? Button(int id) => (uint)id < (uint)buttons.Length ? buttons[id] : null;

    public bool IsHeld(int id) => Button(id) is { } b && b.IsPressed;

    /// The value of the scheme's axis number i, -1 to 1.
    public float Axis(int i) => (uint)i < (uint)axes.Length ? axes[i] : 0f;

    internal void SetAxis(int i, float value)
    {
        if (axes.Length <= i) Array.Resize(ref axes, i + 1);
        axes[i] = value;
    }

    /// Move input, x right and y forward, -1 to 1.
    public Vector2 Move => moveJoystick.Exists() ? moveJoystick.Value : Vector2.Zero;

    /// Binds a tap control to a handler, replacing what was bound before.
    public void Bind(int id, Action handler)
    {
        var b = Button(id);
        if (b is null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(handler);
    }

    /// Binds a held control's press and release, replacing what was bound before.
    public void BindHeld(int id, Action down, Action up)
    {
        var b = Button(id);
        if (b is null) return;
        b.onPress.RemoveAllListeners();
        b.onRelease.RemoveAllListeners();
        b.onPress.AddListener(down);
        b.onRelease.AddListener(up);
    }

    /// Binds the look area's drag start, drag (a 2D delta, +y up) and drag end.
    public void BindLook(Action begin, Action<Vector2> drag, Action end)
    {
        if (!lookArea.Exists()) return;
        lookArea.onBeginDrag.RemoveAllListeners();
        lookArea.onDrag.RemoveAllListeners();
        lookArea.onEndDrag.RemoveAllListeners();
        lookArea.onBeginDrag.AddListener(begin);
        lookArea.onDrag.AddListener(drag);
        lookArea.onEndDrag.AddListener(end);
    }

    protected override void OnEnabled()
    {
        Current = this;
        Engine.Current?.Service<ControlBindingsSystem>();
    }

    protected override void OnDisabled()
    {
        if (Current == this) Current = null;
    }
}
