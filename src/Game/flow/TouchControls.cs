using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Platform;
using Skyline.Platform.Controls;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// Pictures and colours of the on-screen controls; the game supplies its generated art.
public sealed class TouchControlsStyle
{
    public Sprite? buttonBase;
    public Sprite? joystickBase;
    public Sprite? joystickHandle;
    /// Background of the weapon selection panel.
    public Sprite? panel;
    public Color panelColor = Color.Hex("#18213AE6");
    public readonly Dictionary<ControlId, Sprite> icons = [];
    public readonly Dictionary<ControlId, Color> colors = [];
    public Color defaultColor = Color.Hex("#2B3A55E0");
}

/// The game's set of on-screen controls: the move stick, the look area, the hero's held and tap buttons and the car's,
/// worked by the keys of `DesktopBindings`. Groups and buttons are shown and hidden as objects.
public sealed class TouchControls : ControlSet
{
    /// The game's controls set in play.
    public static new TouchControls? Current => ControlSet.Current as TouchControls;

    public SceneObject? onFootControls;
    public SceneObject? drivingControls;
    /// The weapon selection: bare hands and four weapons, opened by the weapon button.
    public SceneObject? weaponPanel;

    public UIButton? Button(ControlId id) => Button((int)id);

    /// Steering of the driven car, -1 (left) to 1 (right): the pad's stick when it is pushed, else the buttons.
    public float Steer => Axis(DesktopBindings.SteerAxis);
    /// Throttle minus brake, -1 to 1.
    public float Throttle => (IsHeld(ControlId.Throttle) ? 1f : 0f) - (IsHeld(ControlId.Brake) ? 1f : 0f);

    public bool IsHeld(ControlId id) => IsHeld((int)id);

    /// Binds a tap control to a handler, replacing what was bound before.
    public void Bind(ControlId id, Action handler) => Bind((int)id, handler);

    /// Binds a held control's press and release, replacing what was bound before.
    public void BindHeld(ControlId id, Action down, Action up) => BindHeld((int)id, down, up);

    /// Shows the car's controls instead of the hero's, or back.
    public void ShowDriving(bool driving)
    {
        onFootControls?.SetActive(!driving);
        drivingControls?.SetActive(driving);
    }

    // ---- The standard layout ------------------------------------------------------------------

    private enum Group { OnFoot, Driving, Always }

    private readonly record struct Slot(ControlId Id, string Name, Vector2 Anchor, Vector2 Position, float Size, Group In = Group.OnFoot);

    // Landscape layout on the 1920x1080 reference: the stick bottom left, the action cluster bottom right under the
    // thumb, menus top right, weapons top centre. Positions are offsets of each button's centre from its corner.
    private static readonly Slot[] Layout =
    [
        new(ControlId.Attack, "AttackBtn", new(1, 1), new(-250, -250), 250),
        new(ControlId.Jump, "JumpBtn", new(1, 1), new(-545, -140), 175),
        new(ControlId.Kick, "KickBtn", new(1, 1), new(-505, -385), 165),
        new(ControlId.Sprint, "SprintBtn", new(1, 1), new(-235, -535), 155),
        new(ControlId.Rope, "RopeBtn", new(1, 1), new(-735, -300), 165),
        new(ControlId.Swing, "SwingBtn", new(1, 1), new(-735, -520), 165),
        new(ControlId.Skateboard, "SkateboardBtn", new(1, 1), new(-760, -110), 130),
        new(ControlId.EnterCar, "CarEnterBtn", new(1, 1), new(-440, -600), 140),
        new(ControlId.Reload, "ReloadBtn", new(1, 1), new(-80, -420), 110),
        new(ControlId.Map, "MapBtn", new(1, 0), new(-215, 85), 115, Group.Always),
        new(ControlId.Pause, "PauseBtn", new(1, 0), new(-85, 85), 115, Group.Always),
        new(ControlId.WeaponNext, "WeaponBtn", new(1, 0), new(-390, 100), 150),
        new(ControlId.SteerLeft, "SteerLeftBtn", new(0, 1), new(190, -200), 210, Group.Driving),
        new(ControlId.SteerRight, "SteerRightBtn", new(0, 1), new(450, -200), 210, Group.Driving),
        new(ControlId.Throttle, "ThrottleBtn", new(1, 1), new(-230, -240), 230, Group.Driving),
        new(ControlId.Brake, "BrakeBtn", new(1, 1), new(-500, -170), 175, Group.Driving),
        new(ControlId.Handbrake, "HandbrakeBtn", new(1, 1), new(-470, -410), 155, Group.Driving),
        new(ControlId.ExitCar, "CarExitBtn", new(1, 1), new(-230, -520), 150, Group.Driving),
    ];

    /// Builds the standard set under a canvas (or any full-screen element) and returns it.
    public static TouchControls Build(SceneObject canvas, TouchControlsStyle style)
    {
        var root = UIBuild.Group(canvas, "TouchControls");
        var set = root.Owner.Add<TouchControls>();
        set.scheme = DesktopBindings.Scheme;
        GameSettings.ApplyAll();
        set.buttons = new UIButton?[(int)ControlId.Count];

        // The look area lies under every button, over the right part of the screen. On the desktop the left mouse
        // button attacks, so the pointer does not drag it; the right button and a captured pointer do.
        var look = UIBuild.DragArea(root.Owner, "LookArea");
        look.Rect.anchorMin = new Vector2(0.38f, 0);
        look.Rect.anchorMax = Vector2.One;
        look.Rect.sizeDelta = Vector2.Zero;
        look.acceptsPointer = false;
        set.lookArea = look;

        set.onFootControls = UIBuild.Group(root.Owner, "OnFootControls").Owner;
        set.drivingControls = UIBuild.Group(root.Owner, "DrivingControls").Owner;

        var stick = UIBuild.Joystick(set.onFootControls, "MoveJoystick", style.joystickBase, style.joystickHandle, 330);
        stick.Rect.Place(new Vector2(0, 1), new Vector2(270, -270), new Vector2(330), new Vector2(0.5f));
        set.moveJoystick = stick;
        stick.Owner.Add<JoystickFade>().stick = stick;

        var weapons = UIBuild.Image(set.onFootControls, "WeaponPanel", style.panel, style.panelColor);
        weapons.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(700, 170), new Vector2(0.5f, 0));
        set.weaponPanel = weapons.Owner;
        for (int i = 0; i < 5; i++)
        {
            var id = ControlId.Weapon0 + i;
            style.icons.TryGetValue(id, out var icon);
            var color = style.colors.TryGetValue(id, out var c) ? c : style.defaultColor;
            var button = UIBuild.Button(weapons.Owner, $"Weapon{i}Btn", style.buttonBase, color, icon, 0.16f);
            button.Rect.Place(new Vector2(0.5f), new Vector2((i - 2) * 130, 0), new Vector2(120), new Vector2(0.5f));
            set.buttons[(int)id] = button;
            KeyCorner(button, id, 120f);
        }

        foreach (var slot in Layout)
        {
            var parent = slot.In switch { Group.Driving => set.drivingControls, Group.Always => root.Owner, _ => set.onFootControls };
            style.icons.TryGetValue(slot.Id, out var icon);
            var color = style.colors.TryGetValue(slot.Id, out var c) ? c : style.defaultColor;
            var button = UIBuild.Button(parent, slot.Name, style.buttonBase, color, icon, 0.2f);
            button.Rect.Place(slot.Anchor, slot.Position, new Vector2(slot.Size), new Vector2(0.5f));
            set.buttons[(int)slot.Id] = button;
            KeyCorner(button, slot.Id, slot.Size);
        }

        // Shown by the game when they apply: a rope target, a swing's anchor, a car or a board in reach, an empty magazine.
        foreach (var id in (ReadOnlySpan<ControlId>)[ControlId.Rope, ControlId.Swing, ControlId.EnterCar, ControlId.Skateboard, ControlId.Reload])
            set.Button(id)!.Owner.SetActive(false);
        AddCoolDown(set.Button(ControlId.Kick)!);
        set.drivingControls.SetActive(false);
        set.weaponPanel.SetActive(false);
        return set;
    }

    /// A small label in the button's lower right corner naming its key, or its pad button while a pad is in use.
    private static void KeyCorner(UIButton button, ControlId id, float size)
    {
        if (KeyHints.KeyName(id).Length == 0 && KeyHints.PadName(id).Length == 0) return;
        float side = MathF.Max(40f, size * 0.34f);
        var back = UIBuild.Image(button.Owner, "KeyCorner", UiArt.Shared.roundPanel, new Color(0.06f, 0.08f, 0.14f, 0.82f));
        back.Rect.Place(new Vector2(1, 1), new Vector2(-size * 0.06f, -size * 0.06f), new Vector2(side * 1.3f, side * 0.8f), new Vector2(1, 1));
        var label = UIBuild.Text(back.Owner, "Key", "", side * 0.48f, Color.White, TextAlign.MiddleCenter, bold: true);
        label.Rect.Stretch(2f);
        label.wrap = false;
        var hint = label.Owner.Add<KeyHintText>();
        (hint.label, hint.template, hint.fitBackground) = (label, "{Short." + id + "}", back.Rect);
        hint.Refresh();
    }

    /// The kick button's first child: a dark sweep over the icon that drains while the kick recharges.
    private static void AddCoolDown(UIButton kick)
    {
        var fill = UIBuild.Image(kick.Owner, "CoolDown", kick.targetGraphic?.sprite, new Color(0.02f, 0.03f, 0.08f, 0.62f), ImageType.Filled);
        fill.fillMethod = FillMethod.Radial360;
        fill.Rect.Stretch();
        fill.Rect.drawOrder = 1;
        fill.Owner.SiblingIndex = 0;
        fill.Owner.SetActive(false);
    }
}
