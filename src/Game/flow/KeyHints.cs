using System.Text;
using Skyline.Platform;
using Skyline.Platform.Controls;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// How the screen names a control: the player's current key, or the pad's button while a pad is what he plays with.
/// Texts that name keys carry placeholders ("{Kick}", "{Move}") filled in from here, so a rebound key or a picked-up
/// pad shows at once everywhere.
public static class KeyHints
{
    /// The pad was the last device used: a press of its buttons or a push of its sticks or triggers. Any key, mouse
    /// button or mouse movement hands it back to the keyboard.
    public static bool PadInUse { get; private set; }

    /// Grows whenever a hint would read differently (a key rebound, the other device taken up): texts re-fill then.
    public static int Version { get; private set; }

    private static int frameSeen = -1;

    static KeyHints()
    {
        KeyBindings.Changed += () => Version++;
        ProcessState.OnReset(() => { PadInUse = false; frameSeen = -1; Version++; });
    }

    /// Looks at this frame's devices once (any number of callers a frame).
    public static void Observe(InputState input, int frame)
    {
        if (frame == frameSeen) return;
        frameSeen = frame;
        bool pad = PadUsed(input), keyboard = !pad && KeyboardUsed(input);
        if (pad && !PadInUse) { PadInUse = true; Version++; }
        else if (keyboard && PadInUse) { PadInUse = false; Version++; }
    }

    private static bool PadUsed(InputState input)
    {
        if (!input.PadConnected) return false;
        for (var b = (PadButton)0; b < PadButton.Count; b++)
            if (input.IsDown(b)) return true;
        for (var a = (PadAxis)0; a < PadAxis.Count; a++)
            if (MathF.Abs(input.Axis(a)) > DesktopBindings.AxisThreshold) return true;
        return false;
    }

    private static bool KeyboardUsed(InputState input)
    {
        if (input.IsDown(MouseButton.Left) || input.IsDown(MouseButton.Right) || input.MouseDelta.LengthSquared() > 4f) return true;
        for (var k = Key.A; k < Key.Count; k++)
            if (input.IsDown(k)) return true;
        return false;
    }

    /// The control's name on the device in use: "F", "left mouse", "X", "RT".
    public static string Name(ControlId id) => PadInUse ? PadName(id) : KeyName(id);

    /// The name squeezed for a button's corner: "LMB", "D-up", "LS-left".
    public static string ShortName(ControlId id)
    {
        if (!PadInUse) return id == ControlId.Attack ? "LMB" : KeyName(id);
        return PadName(id).Replace("D-pad ", "D-").Replace("stick ", "LS-");
    }

    public static string KeyName(ControlId id)
    {
        if (id == ControlId.Attack) return "left mouse";
        var keys = KeyBindings.KeysOf(id);
        return keys.Count > 0 ? SettingsPanel.KeyName(keys[0]) : "";
    }

    public static string PadName(ControlId id)
    {
        foreach (var b in DesktopBindings.Table)
        {
            if (b.Control != (int)id) continue;
            if (b.PadButtons.Length > 0) return PadButtonName(b.PadButtons[0]);
            if (b.Axis is { } axis) return PadAxisName(axis, b.AxisDirection);
        }
        return "";
    }

    public static string PadButtonName(PadButton b) => b switch
    {
        PadButton.South => "A", PadButton.East => "B", PadButton.West => "X", PadButton.North => "Y",
        PadButton.LeftBumper => "LB", PadButton.RightBumper => "RB", PadButton.Back => "Back", PadButton.Start => "Start",
        PadButton.LeftStick => "L3", PadButton.RightStick => "R3",
        PadButton.DpadUp => "D-pad up", PadButton.DpadDown => "D-pad down", PadButton.DpadLeft => "D-pad left", PadButton.DpadRight => "D-pad right",
        _ => b.ToString(),
    };

    private static string PadAxisName(PadAxis axis, float direction) => axis switch
    {
        PadAxis.RightTrigger => "RT",
        PadAxis.LeftTrigger => "LT",
        PadAxis.LeftX => direction < 0 ? "stick left" : "stick right",
        _ => axis.ToString(),
    };

    /// The keys or the stick that move the hero.
    public static string Move => PadInUse ? "left stick" : "W A S D";

    /// Fills each "{Name}" of a text with the hint of the control of that name ("{Kick}" → "F"); "{Move}" names the
    /// movement, and "{Arrows}", "{Confirm}" and "{Back}" the keys that work the menus. An unknown name stays as written.
    public static string Format(string template)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        for (int i = 0; i < template.Length; i++)
        {
            int close;
            if (template[i] != '{' || (close = template.IndexOf('}', i + 1)) < 0)
            {
                sb.Append(template[i]);
                continue;
            }
            var name = template.AsSpan(i + 1, close - i - 1);
            if (name.SequenceEqual("Move")) sb.Append(Move);
            else if (name.SequenceEqual("Arrows")) sb.Append(PadInUse ? "D-pad" : "Arrow keys");
            else if (name.SequenceEqual("Confirm")) sb.Append(PadInUse ? "A" : "Enter");
            else if (name.SequenceEqual("Back")) sb.Append(PadInUse ? "B" : "Escape");
            else if (name.StartsWith("Short.") && Enum.TryParse<ControlId>(name[6..], out var shortId) && shortId != ControlId.Count) sb.Append(ShortName(shortId));
            else if (Enum.TryParse<ControlId>(name, out var id) && id != ControlId.Count) sb.Append(Name(id));
            else sb.Append(template, i, close - i + 1);
            i = close;
        }
        return sb.ToString();
    }
}

/// A text that names keys: it shows its template with every "{Control}" filled in by `KeyHints`, again whenever a key
/// is rebound or the player changes between keyboard and pad.
public sealed class KeyHintText : Behaviour
{
    public UIText? label;
    public string template = "";
    /// When set, widened to hold the text (a key's name is longer than a pad button's), never narrower than it was.
    public UIRect? fitBackground;
    private float backgroundMinWidth = -1f;
    private const float BackgroundPadding = 14f;
    private int shownVersion = -1;
    private string shownTemplate = "";

    public static KeyHintText Attach(UIText label, string template)
    {
        var hint = label.Owner.Add<KeyHintText>();
        hint.label = label;
        hint.template = template;
        hint.Refresh();
        return hint;
    }

    protected override void Update()
    {
        if (Engine.Current?.Input is { } input) KeyHints.Observe(input, Time.FrameCount);
        if (shownVersion != KeyHints.Version || !ReferenceEquals(shownTemplate, template)) Refresh();
    }

    public void Refresh()
    {
        shownVersion = KeyHints.Version;
        shownTemplate = template;
        if (!label.Exists()) return;
        label.text = KeyHints.Format(template);
        if (!fitBackground.Exists()) return;
        if (backgroundMinWidth < 0f) backgroundMinWidth = fitBackground.sizeDelta.X;
        float width = UIText.Measurer.Measure(label.text, label.fontSize, label.bold) + BackgroundPadding;
        fitBackground.sizeDelta = new System.Numerics.Vector2(MathF.Max(backgroundMinWidth, width), fitBackground.sizeDelta.Y);
    }
}
