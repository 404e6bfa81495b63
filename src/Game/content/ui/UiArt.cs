/*
 * Draws the game's interface sprites in code and holds them in one shared object. Reading `Shared`
 * for the first time runs the private constructor, which composes outlines from the `Shapes`
 * functions, has a `Painter` fill them in layers and wraps the textures as sprites. Outlines use
 * fractions of the texture's shorter side, with x to the right and y down, so one shape works at
 * any pixel size. `ControlsStyle` then pairs the finished sprites with palette colours for the
 * touch controls. The fields are readonly and their painting happens in the constructor, so later
 * reads cost no drawing.
 */
using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.Controls;
using Skyline.Game.Flow;
using Skyline.Platform.UI;
using static Skyline.Game.Content.UI.Shapes;

namespace Skyline.Game.Content.UI;

/// The game's interface art, drawn in code on first use and kept: button bases, panels, bars, stars, the
/// joystick and every icon. Icons are white glyphs with a soft shadow, made to read at 64 pixels.
public sealed class UiArt
{
    /// <summary>
    /// In this mode one thread runs the constructor while others asking for the value wait, and an
    /// exception from it is kept and thrown again on later reads. The delay also matters for order:
    /// static fields are set from top to bottom, so creating the object right here would paint with
    /// `Gold`, `HealthRed` and `StaminaYellow` still unset.
    /// </summary>
    private static readonly Lazy<UiArt> shared = new(() => new UiArt(), LazyThreadSafetyMode.ExecutionAndPublication);
    /// The art, painted on first use (on any thread: the desktop warms it in the background at start-up).
    public static UiArt Shared => shared.Value;

    /// <summary>
    /// Side in pixels of the icons, stars and coin. A shape's 0.01 is therefore about 1.3 pixels,
    /// which is the scale to judge thin lines and gaps by.
    /// </summary>
    public const int IconSize = 128;

    // Palette: a deep navy for panels, warm and cool accents for the action buttons.
    public static readonly Color Navy = Color.Hex("#1B2540");
    public static readonly Color PanelColor = Color.Hex("#18213AE6");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color AttackRed = Color.Hex("#E5484D");
    public static readonly Color JumpBlue = Color.Hex("#3A8DFF");
    public static readonly Color KickOrange = Color.Hex("#FF8A3D");
    public static readonly Color SprintGreen = Color.Hex("#2FBF71");
    public static readonly Color RopeViolet = Color.Hex("#9B5CF6");
    public static readonly Color SwingAmber = Color.Hex("#E39B2D");
    public static readonly Color CarTeal = Color.Hex("#14B8A6");
    public static readonly Color MenuSlate = Color.Hex("#2B3A5CE6");
    public static readonly Color HealthRed = Color.Hex("#F0454B");
    public static readonly Color StaminaYellow = Color.Hex("#F7C531");
    public static readonly Color AmmoGreen = Color.Hex("#3DD68C");

    /// <summary>
    /// Buttons, panels and bar fills are painted white or light grey, leaving the hue to whoever
    /// shows them; `ControlsStyle` hands `buttonBase` and `roundPanel` over together with a colour.
    /// </summary>
    public readonly Sprite buttonBase, roundPanel, panel, panelLight, bar, barFill, joystickBase, joystickHandle, glow;
    /// Item tiles of the shop: the normal look and the selected (equipped) look with a gold rim.
    public readonly Sprite itemNormal, itemSelected;
    /// <summary>
    /// Both come from the same star outline, so swapping one for the other does not shift the star.
    /// </summary>
    public readonly Sprite activeStars, deactiveStars;
    public readonly Sprite fist, pistol, smg, rifle, shotgun;
    public readonly Sprite rope, swing, kick, jump, sprint, carEnter, carExit, map, pause, skateboard, reload;
    public readonly Sprite steerLeft, steerRight, throttle, brake, handbrake;
    public readonly Sprite heart, bolt, coin, wrench, close, check, play, home, restart, lockIcon, cart;
    /// Shop item kinds.
    public readonly Sprite mask, hat, glasses, pack, suit;
    /// <summary>
    /// Four variants from fixed seeds, so the set is chosen by the numbers passed to `Splat`, not
    /// by chance at run time.
    /// </summary>
    public readonly Sprite[] bloodSplats;

    /// <summary>
    /// No sprite here is built from another sprite, so the assignments can be reordered freely. A
    /// new readonly field needs its line here, or it stays null.
    /// </summary>
    private UiArt()
    {
        buttonBase = ButtonBase();
        roundPanel = Panel("roundPanel", Color.White, 28, 64);
        panel = Panel("panel", Color.White, 36, 96);
        panelLight = Panel("panelLight", Color.White, 20, 64, rim: false);
        itemNormal = Panel("itemNormal", Color.Hex("#2E3F66"), 22, 64);
        // Shares radius 22 and size 64 with `itemNormal`, so both get a border of 24 and a tile
        // keeps its outline when it becomes selected.
        itemSelected = Panel("itemSelected", Color.Hex("#34487A"), 22, 64, rimColor: Gold, rimWidth: 6);
        bar = Bar("bar", false);
        barFill = Bar("barFill", true);
        joystickBase = JoystickBase();
        joystickHandle = JoystickHandle();
        glow = Glow();
        activeStars = StarSprite(true);
        deactiveStars = StarSprite(false);

        fist = Icon("fist", Fist());
        pistol = Icon("pistol", Pistol());
        smg = Icon("smg", Smg());
        rifle = Icon("rifle", Rifle());
        shotgun = Icon("shotgun", Shotgun());
        rope = Icon("rope", Rope());
        swing = Icon("swing", SwingShape());
        kick = Icon("kick", Kick());
        jump = Icon("jump", Union(Poly(0.5f, 0.14f, 0.82f, 0.5f, 0.62f, 0.5f, 0.62f, 0.72f, 0.38f, 0.72f, 0.38f, 0.5f, 0.18f, 0.5f), Box(0.26f, 0.78f, 0.74f, 0.86f, 0.04f)));
        // A chevron covers x - 0.1 to x + 0.2, so these overlap in extent (0.2 to 0.5 and 0.46 to
        // 0.76). They still read as two because they slant alike: at the top edge they fill 0.2 to
        // 0.3 and 0.46 to 0.56.
        sprint = Icon("sprint", Union(Chevron(0.3f), Chevron(0.56f)));
        carEnter = Icon("carEnter", Union(Car(0.58f), Arrow(0.5f, 0.12f, 0.5f, 0.4f)));
        carExit = Icon("carExit", Union(Car(0.58f), Arrow(0.5f, 0.4f, 0.5f, 0.1f)));
        map = Icon("map", MapShape());
        pause = Icon("pause", Union(Box(0.3f, 0.24f, 0.44f, 0.76f, 0.04f), Box(0.56f, 0.24f, 0.7f, 0.76f, 0.04f)));
        // The wheels are placed by hand and do not turn with the deck. At 0.2 from the centre, 12
        // degrees shifts the deck by about 0.04, hence wheel heights of 0.66 and 0.58 around 0.62.
        // A new angle needs new wheel heights.
        skateboard = Icon("skateboard", Union(Rotate(Union(Box(0.12f, 0.45f, 0.88f, 0.55f, 0.05f)), 0.5f, 0.5f, -12f), Circle(0.3f, 0.66f, 0.075f), Circle(0.7f, 0.58f, 0.075f)));
        // Arc angles run clockwise from the top, so 40 to 320 leaves an 80 degree gap at the top.
        // The arc starts near (0.67, 0.31), where the triangle forms the arrowhead.
        reload = Icon("reload", Union(Arc(0.5f, 0.52f, 0.27f, 0.1f, 40f, 320f), Poly(0.6f, 0.1f, 0.78f, 0.3f, 0.52f, 0.36f)));
        steerLeft = Icon("steerLeft", Poly(0.24f, 0.5f, 0.66f, 0.2f, 0.66f, 0.8f));
        steerRight = Icon("steerRight", Poly(0.76f, 0.5f, 0.34f, 0.2f, 0.34f, 0.8f));
        throttle = Icon("throttle", Union(Poly(0.5f, 0.16f, 0.8f, 0.5f, 0.2f, 0.5f), Poly(0.5f, 0.44f, 0.8f, 0.78f, 0.2f, 0.78f)));
        brake = Icon("brake", Union(Ring(0.5f, 0.5f, 0.3f, 0.09f), Box(0.36f, 0.44f, 0.64f, 0.56f, 0.03f)));
        // A letter P inside a ring. The hole is cut from the bowl before the union, so it cannot
        // eat into the stem.
        handbrake = Icon("handbrake", Union(Ring(0.5f, 0.5f, 0.33f, 0.07f), Box(0.38f, 0.3f, 0.47f, 0.72f, 0.02f), Subtract(Box(0.38f, 0.3f, 0.64f, 0.54f, 0.1f), Box(0.47f, 0.38f, 0.55f, 0.46f, 0.02f))));
        heart = Icon("heart", Union(Circle(0.36f, 0.4f, 0.17f), Circle(0.64f, 0.4f, 0.17f), Poly(0.2f, 0.47f, 0.8f, 0.47f, 0.5f, 0.82f)), HealthRed);
        bolt = Icon("bolt", Poly(0.56f, 0.1f, 0.26f, 0.55f, 0.47f, 0.55f, 0.4f, 0.9f, 0.74f, 0.43f, 0.53f, 0.43f), StaminaYellow);
        coin = CoinSprite();
        // The handle and the notched head are laid out upright, then turned by the same angle
        // about the same point, which keeps them in line. Change both rotations together.
        wrench = Icon("wrench", Union(Rotate(Box(0.44f, 0.3f, 0.56f, 0.86f, 0.05f), 0.5f, 0.5f, 45f), Rotate(Subtract(Circle(0.5f, 0.26f, 0.16f), Box(0.45f, 0.08f, 0.55f, 0.26f)), 0.5f, 0.5f, 45f)));
        close = Icon("close", Union(Line(0.3f, 0.3f, 0.7f, 0.7f, 0.12f), Line(0.7f, 0.3f, 0.3f, 0.7f, 0.12f)));
        check = Icon("check", Union(Line(0.25f, 0.52f, 0.43f, 0.7f, 0.12f), Line(0.43f, 0.7f, 0.76f, 0.32f, 0.12f)));
        play = Icon("play", Poly(0.34f, 0.22f, 0.78f, 0.5f, 0.34f, 0.78f));
        home = Icon("home", Union(Poly(0.5f, 0.16f, 0.86f, 0.5f, 0.14f, 0.5f), Subtract(Box(0.24f, 0.46f, 0.76f, 0.84f), Box(0.42f, 0.6f, 0.58f, 0.84f))));
        // Repeats the numbers of `reload` and mirrors them left to right, so the arrow runs the
        // other way. A change to one drawing has to be copied to the other.
        restart = Icon("restart", MirrorX(Union(Arc(0.5f, 0.52f, 0.27f, 0.1f, 40f, 320f), Poly(0.6f, 0.1f, 0.78f, 0.3f, 0.52f, 0.36f))));
        // Subtracting everything from y 0.42 down leaves the upper half of the ring as the
        // shackle; the handle of `pack` is made the same way.
        lockIcon = Icon("lock", Union(Box(0.26f, 0.44f, 0.74f, 0.84f, 0.06f), Subtract(Ring(0.5f, 0.42f, 0.17f, 0.08f), Box(0, 0.42f, 1, 1))));
        cart = Icon("cart", Union(Poly(0.14f, 0.24f, 0.28f, 0.24f, 0.36f, 0.62f, 0.78f, 0.62f, 0.86f, 0.32f, 0.3f, 0.32f, 0.3f, 0.4f, 0.76f, 0.4f, 0.72f, 0.54f, 0.41f, 0.54f, 0.33f, 0.2f, 0.14f, 0.2f), Circle(0.42f, 0.76f, 0.07f), Circle(0.72f, 0.76f, 0.07f)));
        bloodSplats = [Splat(1), Splat(2), Splat(3), Splat(4)];
        mask = Icon("mask", Subtract(Union(Ellipse(0.5f, 0.5f, 0.36f, 0.24f), Poly(0.14f, 0.46f, 0.04f, 0.36f, 0.18f, 0.4f), Poly(0.86f, 0.46f, 0.96f, 0.36f, 0.82f, 0.4f)),
            Union(Ellipse(0.36f, 0.48f, 0.09f, 0.06f), Ellipse(0.64f, 0.48f, 0.09f, 0.06f))));
        // The intersection keeps the part of the circle above y 0.6 as the crown. The brim reaches
        // 0.94 on the right but 0.2 on the left, which makes it a peak pointing right.
        hat = Icon("hat", Union(Intersect(Circle(0.5f, 0.6f, 0.3f), Box(0, 0, 1, 0.6f)), Box(0.2f, 0.56f, 0.94f, 0.66f, 0.05f), Circle(0.5f, 0.29f, 0.04f)));
        glasses = Icon("glasses", Union(Box(0.1f, 0.4f, 0.44f, 0.64f, 0.08f), Box(0.56f, 0.4f, 0.9f, 0.64f, 0.08f), Line(0.42f, 0.46f, 0.58f, 0.46f, 0.05f), Line(0.1f, 0.44f, 0.04f, 0.36f, 0.04f), Line(0.9f, 0.44f, 0.96f, 0.36f, 0.04f)));
        pack = Icon("pack", Subtract(Union(Box(0.26f, 0.28f, 0.74f, 0.86f, 0.1f), Subtract(Ring(0.5f, 0.3f, 0.12f, 0.06f), Box(0, 0.3f, 1, 1))), Box(0.36f, 0.56f, 0.64f, 0.62f, 0.02f)));
        suit = Icon("suit", Poly(0.5f, 0.14f, 0.84f, 0.26f, 0.8f, 0.56f, 0.5f, 0.88f, 0.2f, 0.56f, 0.16f, 0.26f));
    }

    /// Icons and colours for the on-screen controls.
    public TouchControlsStyle ControlsStyle()
    {
        // Every call makes a new style object around the same shared sprites.
        var style = new TouchControlsStyle
        {
            buttonBase = buttonBase, joystickBase = joystickBase, joystickHandle = joystickHandle, defaultColor = MenuSlate,
            panel = roundPanel, panelColor = PanelColor,
        };
        // Writes icon and colour under one id, so a control set here has both. A second call for
        // the same id replaces the first.
        void Set(ControlId id, Sprite icon, Color color)
        {
            style.icons[id] = icon;
            style.colors[id] = color;
        }
        Set(ControlId.Attack, fist, AttackRed);
        Set(ControlId.Jump, jump, JumpBlue);
        Set(ControlId.Kick, kick, KickOrange);
        Set(ControlId.Sprint, sprint, SprintGreen);
        Set(ControlId.Rope, rope, RopeViolet);
        Set(ControlId.Swing, swing, SwingAmber);
        Set(ControlId.Skateboard, skateboard, KickOrange);
        Set(ControlId.EnterCar, carEnter, CarTeal);
        Set(ControlId.ExitCar, carExit, CarTeal);
        Set(ControlId.Reload, reload, AttackRed);
        Set(ControlId.Map, map, MenuSlate);
        Set(ControlId.Pause, pause, MenuSlate);
        Set(ControlId.WeaponNext, fist, MenuSlate);
        // Weapon numbers follow the order of `WeaponIcons`, from 0 for the fist to 4 for the
        // shotgun. Reordering one without the other would put the wrong picture on a slot.
        Set(ControlId.Weapon0, fist, MenuSlate);
        Set(ControlId.Weapon1, pistol, MenuSlate);
        Set(ControlId.Weapon2, smg, MenuSlate);
        Set(ControlId.Weapon3, rifle, MenuSlate);
        Set(ControlId.Weapon4, shotgun, MenuSlate);
        Set(ControlId.SteerLeft, steerLeft, MenuSlate);
        Set(ControlId.SteerRight, steerRight, MenuSlate);
        Set(ControlId.Throttle, throttle, SprintGreen);
        Set(ControlId.Brake, brake, AttackRed);
        Set(ControlId.Handbrake, handbrake, KickOrange);
        return style;
    }

    /// The weapon icons in selection order: bare hands first.
    public Sprite[] WeaponIcons => [fist, pistol, smg, rifle, shotgun];

    // ---- Bases, panels, bars ------------------------------------------------------------------

    private static Sprite ButtonBase()
    {
        // Layers go from back to front: shadow, disc, rim, highlight. The shadow's centre is 0.03
        // lower than the disc's, so it shows mostly beneath it.
        var p = new Painter("buttonBase", 192, 192);
        p.Fill(Circle(0.5f, 0.53f, 0.44f), new Color(0, 0, 0, 0.35f), softness: 12f);
        // The function gets the point being painted, and its Y grows downwards, so the disc is
        // lightest at the top.
        p.Fill(Circle(0.5f, 0.5f, 0.43f), q => Color.Lerp(new Color(1, 1, 1), new Color(0.78f, 0.78f, 0.8f), q.Y));
        p.Fill(Ring(0.5f, 0.5f, 0.41f, 0.025f), new Color(1, 1, 1, 0.55f));
        // Clipped to a circle of 0.4 so the highlight's outline stays within the disc of 0.43.
        p.Fill(Intersect(Ellipse(0.5f, 0.3f, 0.3f, 0.17f), Circle(0.5f, 0.5f, 0.4f)), new Color(1, 1, 1, 0.18f), softness: 6f);
        return new Sprite("buttonBase", p.Texture);
    }

    /// <summary>
    /// Radius and rim width are in pixels and become fractions of the size: 22 and 6 at size 64
    /// give 0.344 and 0.094. Keep the rim narrower than the radius, or the inner corner radius goes
    /// negative, and keep radius + 2 below half the size, or opposite borders meet. `roundPanel` is
    /// close to that: borders of 30 on both sides leave 4 of its 64 pixels between them.
    /// </summary>
    private static Sprite Panel(string name, Color color, int radius, int size, bool rim = true, Color? rimColor = null, int rimWidth = 3)
    {
        var p = new Painter(name, size, size);
        float r = radius / (float)size, w = rimWidth / (float)size;
        p.Fill(Box(0, 0, 1, 1, r), q => Color.Lerp(color, color * 0.86f, q.Y));
        // The rim is the full box minus one inset by its width. Reducing the inner radius by the
        // same width keeps the band even round the corners. `rimColor` has no effect when `rim` is
        // false.
        if (rim) p.Fill(Subtract(Box(0, 0, 1, 1, r), Box(w, w, 1 - w, 1 - w, r - w)), rimColor ?? new Color(1, 1, 1, 0.35f));
        return new Sprite(name, p.Texture) { Border = new Vector4(radius + 2) };
    }

    /// <summary>
    /// One unit is 32 pixels here, so the corner radius of 0.5 is 16 pixels, half the height, and
    /// the ends are full half circles.
    /// </summary>
    private static Sprite Bar(string name, bool fill)
    {
        var p = new Painter(name, 64, 32);
        // Painter units follow the shorter side: the bar spans 0..2 across and 0..1 down.
        if (fill)
        {
            p.Fill(Box(0.0f, 0.0f, 2f, 1f, 0.5f), q => Color.Lerp(Color.White, new Color(0.82f, 0.82f, 0.82f), q.Y));
            p.Fill(Box(0.25f, 0.16f, 1.75f, 0.4f, 0.12f), new Color(1, 1, 1, 0.35f), softness: 2f);
        }
        else
        {
            p.Fill(Box(0.0f, 0.0f, 2f, 1f, 0.5f), new Color(0.05f, 0.07f, 0.13f, 0.72f));
        }
        // Borders of 15 leave 34 pixels in the middle across and 2 down; 16 would leave nothing
        // between top and bottom.
        return new Sprite(name, p.Texture) { Border = new Vector4(15, 15, 15, 15) };
    }

    private static Sprite JoystickBase()
    {
        var p = new Painter("joystickBase", 256, 256);
        p.Fill(Circle(0.5f, 0.5f, 0.48f), new Color(0.06f, 0.08f, 0.16f, 0.6f));
        p.Fill(Ring(0.5f, 0.5f, 0.46f, 0.018f), new Color(1, 1, 1, 0.7f));
        p.Fill(Ring(0.5f, 0.5f, 0.3f, 0.008f), new Color(1, 1, 1, 0.25f));
        // One triangle pointing up, turned in quarter steps about the centre, gives the four
        // direction marks.
        for (int i = 0; i < 4; i++)
            p.Fill(Rotate(Poly(0.5f, 0.07f, 0.56f, 0.14f, 0.44f, 0.14f), 0.5f, 0.5f, i * 90f), new Color(1, 1, 1, 0.8f));
        return new Sprite("joystickBase", p.Texture);
    }

    private static Sprite JoystickHandle()
    {
        var p = new Painter("joystickHandle", 128, 128);
        p.Fill(Circle(0.5f, 0.54f, 0.44f), new Color(0, 0, 0, 0.35f), softness: 10f);
        p.Fill(Circle(0.5f, 0.5f, 0.42f), q => Color.Lerp(Color.White, Color.Hex("#C9D3E8"), q.Y));
        p.Fill(Ring(0.5f, 0.5f, 0.3f, 0.03f), new Color(0.2f, 0.3f, 0.5f, 0.25f));
        return new Sprite("joystickHandle", p.Texture);
    }

    private static Sprite Glow()
    {
        var p = new Painter("glow", 128, 128);
        // The softness makes the glow: 70 here against 2 to 12 in the other fills, so the small
        // disc fades outwards instead of showing an edge.
        p.Fill(Circle(0.5f, 0.5f, 0.2f), new Color(1, 1, 1, 0.9f), softness: 70f);
        return new Sprite("glow", p.Texture);
    }

    /// <summary>
    /// The lit star gets a shadow, a gradient, a lighter left half and a dark outline; the unlit
    /// one a flat fill and a pale outline.
    /// </summary>
    private static Sprite StarSprite(bool lit)
    {
        var p = new Painter(lit ? "activeStars" : "deactiveStars", IconSize, IconSize);
        var star = Star(0.5f, 0.53f, 0.44f, 0.2f);
        if (lit)
        {
            p.Fill(star, new Color(0.4f, 0.2f, 0, 0.45f), softness: 8f, offset: new Vector2(0, 0.03f));
            p.Fill(star, q => Color.Lerp(Color.Hex("#FFE680"), Color.Hex("#F5A623"), q.Y));
            p.Fill(Intersect(star, Box(0, 0, 0.5f, 1)), new Color(1, 1, 1, 0.22f));
            // The star minus a copy shrunk by 0.035 leaves a band of about 4.5 pixels inside the
            // edge, so the outline does not make the star bigger. It is painted last to stay on
            // top of the lighter half.
            p.Fill(Subtract(star, Grow(star, -0.035f)), Color.Hex("#B86E00"));
        }
        else
        {
            p.Fill(star, new Color(0.1f, 0.12f, 0.2f, 0.55f));
            p.Fill(Subtract(star, Grow(star, -0.035f)), new Color(1, 1, 1, 0.5f));
        }
        return new Sprite(p.Texture.Name, p.Texture);
    }

    private static Sprite CoinSprite()
    {
        var p = new Painter("coin", IconSize, IconSize);
        p.Fill(Circle(0.5f, 0.53f, 0.42f), new Color(0.3f, 0.15f, 0, 0.4f), softness: 8f);
        p.Fill(Circle(0.5f, 0.5f, 0.4f), q => Color.Lerp(Color.Hex("#FFE27A"), Color.Hex("#F0A81C"), q.Y));
        p.Fill(Ring(0.5f, 0.5f, 0.31f, 0.04f), Color.Hex("#C98208"));
        // Two open arcs form the S and a thin box the upright stroke. With angles clockwise from
        // the top, 200 to 450 runs past 360 to end at 90, on the right; writing 90 instead of 450
        // would lose the sense of passing through the top.
        var dollar = Union(Arc(0.5f, 0.41f, 0.1f, 0.06f, 200f, 450f), Arc(0.5f, 0.6f, 0.1f, 0.06f, 20f, 270f), Box(0.475f, 0.22f, 0.525f, 0.79f));
        p.Fill(dollar, Color.Hex("#B06E00"));
        return new Sprite("coin", p.Texture);
    }

    private static Sprite Splat(uint seed)
    {
        var p = new Painter($"bloodSplat{seed}", 256, 256);
        // The multiplier spreads neighbouring seeds apart: 1 becomes 7919 and 2 becomes 15838.
        var rng = new Sounds.Noise(seed * 7919u);
        var blobs = new List<Shape> { Circle(0.5f, 0.5f, 0.2f) };
        for (int i = 0; i < 14; i++)
        {
            // The three draws share one sequence, so adding, removing or reordering a draw changes
            // the splats. The largest distance and radius reach 0.36 + 0.09 = 0.45 from the
            // centre, which keeps the drops inside the texture.
            float a = rng.Range(0f, MathF.PI * 2), d = rng.Range(0.12f, 0.36f), r = rng.Range(0.025f, 0.09f);
            blobs.Add(Circle(0.5f + MathF.Cos(a) * d, 0.5f + MathF.Sin(a) * d, r));
            // Joins the drop to the centre, so the splat is one connected blot.
            blobs.Add(Line(0.5f, 0.5f, 0.5f + MathF.Cos(a) * d, 0.5f + MathF.Sin(a) * d, r * 0.9f));
        }
        // Merged before filling so that overlapping drops are coloured once rather than layered
        // over one another.
        var shape = Union([.. blobs]);
        // Distance times 2 would reach the darker colour at 0.5 from the centre; the farthest drop
        // edge, at 0.45, gets 0.9 of the way.
        p.Fill(shape, q => Color.Lerp(Color.Hex("#B3121BE0"), Color.Hex("#6E0710F0"), Vector2.Distance(q, new Vector2(0.5f)) * 2f));
        p.Fill(Circle(0.44f, 0.42f, 0.07f), new Color(1, 1, 1, 0.12f), softness: 12f);
        return new Sprite(p.Texture.Name, p.Texture);
    }

    private static Sprite Icon(string name, Shape shape, Color? color = null)
    {
        var p = new Painter(name, IconSize, IconSize);
        p.Glyph(shape, color);
        return new Sprite(name, p.Texture);
    }

    // ---- Icon shapes --------------------------------------------------------------------------

    private static Shape Chevron(float x) => Poly(x, 0.22f, x + 0.2f, 0.5f, x, 0.78f, x - 0.1f, 0.78f, x + 0.1f, 0.5f, x - 0.1f, 0.22f);

    /// <summary>
    /// Draws a shaft from a to b with a head at b. The points must differ, since normalising a zero
    /// vector gives NaN, and lie more than 0.14 apart, or the shaft runs backwards. For (0.5, 0.12)
    /// to (0.5, 0.4) the direction is (0, 1), the head's base lies at y 0.26 with corners at x 0.37
    /// and 0.63, and the tip reaches 0.42.
    /// </summary>
    private static Shape Arrow(float ax, float ay, float bx, float by)
    {
        var dir = Vector2.Normalize(new Vector2(bx - ax, by - ay));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = new Vector2(bx, by);
        var back = tip - dir * 0.14f;
        return Union(Line(ax, ay, back.X, back.Y, 0.09f),
            Polygon(tip + dir * 0.02f, back + side * 0.13f, back - side * 0.13f));
    }

    /// <summary>
    /// `y` is the top of the body and the other parts are placed from it. At 0.58 the roof is at
    /// 0.45 and the wheels reach down to 0.845.
    /// </summary>
    private static Shape Car(float y)
    {
        var body = Box(0.12f, y, 0.88f, y + 0.17f, 0.06f);
        var cabin = Poly(0.3f, y + 0.01f, 0.38f, y - 0.13f, 0.64f, y - 0.13f, 0.74f, y + 0.01f);
        var windows = Union(Poly(0.36f, y - 0.005f, 0.41f, y - 0.095f, 0.49f, y - 0.095f, 0.49f, y - 0.005f), Poly(0.53f, y - 0.005f, 0.53f, y - 0.095f, 0.62f, y - 0.095f, 0.68f, y - 0.005f));
        var wheels = Union(Circle(0.3f, y + 0.18f, 0.085f), Circle(0.7f, y + 0.18f, 0.085f));
        var hubs = Union(Circle(0.3f, y + 0.18f, 0.035f), Circle(0.7f, y + 0.18f, 0.035f));
        // The order counts. Windows are cut before the wheels are added, and hubs last: a hub's
        // top, at y + 0.145, lies above the body's lower edge at y + 0.17, so a hole made in the
        // wheel alone would be partly filled by the body.
        return Subtract(Union(Subtract(Union(body, cabin), windows), wheels), hubs);
    }

    private static Shape Fist()
    {
        var fingers = Union(Box(0.28f, 0.26f, 0.42f, 0.5f, 0.06f), Box(0.4f, 0.22f, 0.54f, 0.5f, 0.06f), Box(0.52f, 0.24f, 0.66f, 0.5f, 0.06f), Box(0.64f, 0.3f, 0.76f, 0.52f, 0.055f));
        var palm = Box(0.28f, 0.4f, 0.76f, 0.74f, 0.1f);
        var thumb = Line(0.3f, 0.5f, 0.56f, 0.58f, 0.12f);
        var wrist = Box(0.36f, 0.7f, 0.7f, 0.86f, 0.03f);
        var creases = Union(Line(0.42f, 0.3f, 0.42f, 0.44f, 0.015f), Line(0.54f, 0.28f, 0.54f, 0.44f, 0.015f), Line(0.65f, 0.33f, 0.65f, 0.45f, 0.015f));
        // Neighbouring fingers overlap and merge in the union, so the thin creases are cut
        // afterwards to separate them again.
        return Subtract(Union(fingers, palm, wrist, thumb), Union(creases, Line(0.33f, 0.56f, 0.58f, 0.64f, 0.018f)));
    }

    /// <summary>
    /// The grip turns about a point near its top, so it tilts while staying joined to the slide.
    /// Removing the ring above y 0.5 leaves the lower half as the trigger guard.
    /// </summary>
    private static Shape Pistol() => Union(
        Box(0.14f, 0.3f, 0.84f, 0.46f, 0.03f),
        Rotate(Box(0.24f, 0.42f, 0.42f, 0.82f, 0.04f), 0.33f, 0.44f, 14f),
        Subtract(Ring(0.5f, 0.5f, 0.09f, 0.04f), Box(0, 0.3f, 1, 0.5f)),
        Box(0.76f, 0.24f, 0.82f, 0.3f, 0.01f));

    /// <summary>
    /// Grip and magazine tilt in opposite directions, about pivots at or near the body's lower
    /// edge, so their tops stay attached.
    /// </summary>
    private static Shape Smg() => Union(
        Box(0.16f, 0.34f, 0.78f, 0.5f, 0.03f),
        Box(0.78f, 0.39f, 0.92f, 0.45f, 0.01f),
        Rotate(Box(0.27f, 0.46f, 0.39f, 0.76f, 0.03f), 0.33f, 0.48f, 10f),
        Rotate(Box(0.5f, 0.48f, 0.6f, 0.84f, 0.02f), 0.55f, 0.5f, -8f),
        Box(0.06f, 0.36f, 0.18f, 0.46f, 0.03f));

    private static Shape Rifle() => Union(
        Box(0.26f, 0.4f, 0.8f, 0.52f, 0.02f),
        Box(0.8f, 0.43f, 0.97f, 0.48f, 0.01f),
        Poly(0.04f, 0.44f, 0.28f, 0.42f, 0.28f, 0.54f, 0.06f, 0.64f),
        Rotate(Box(0.36f, 0.5f, 0.46f, 0.72f, 0.03f), 0.4f, 0.52f, 12f),
        Rotate(Box(0.53f, 0.5f, 0.63f, 0.78f, 0.02f), 0.58f, 0.52f, -14f),
        Box(0.46f, 0.32f, 0.66f, 0.4f, 0.02f));

    private static Shape Shotgun() => Union(
        Box(0.3f, 0.42f, 0.95f, 0.5f, 0.02f),
        Box(0.48f, 0.5f, 0.82f, 0.56f, 0.02f),
        Poly(0.04f, 0.46f, 0.32f, 0.41f, 0.34f, 0.55f, 0.08f, 0.66f),
        Rotate(Box(0.34f, 0.5f, 0.43f, 0.68f, 0.03f), 0.38f, 0.52f, 14f));

    /// <summary>
    /// The long arc is fitted to its neighbours: at 275 degrees it is near (0.2, 0.82), on the
    /// ring, and at 345 near (0.51, 0.45), where the straight line starts. Moving one part means
    /// refitting the others.
    /// </summary>
    private static Shape Rope() => Union(
        Arc(0.62f, 0.86f, 0.42f, 0.07f, 275f, 345f),
        Ring(0.2f, 0.84f, 0.06f, 0.045f),
        Line(0.52f, 0.45f, 0.76f, 0.22f, 0.085f),
        Arc(0.66f, 0.2f, 0.11f, 0.065f, 20f, 140f),
        Arc(0.82f, 0.36f, 0.11f, 0.065f, 220f, 340f),
        Circle(0.78f, 0.2f, 0.06f));

    /// A rope from a hook at the top to a swinging figure, with the arc it swings along.
    private static Shape SwingShape() => Union(
        Circle(0.5f, 0.12f, 0.065f),
        Line(0.5f, 0.14f, 0.72f, 0.64f, 0.06f),
        Circle(0.75f, 0.7f, 0.1f),
        Arc(0.5f, 0.14f, 0.6f, 0.05f, 188f, 208f),
        Arc(0.5f, 0.14f, 0.6f, 0.05f, 220f, 240f));

    private static Shape Kick() => Union(
        Poly(0.3f, 0.16f, 0.5f, 0.16f, 0.5f, 0.52f, 0.8f, 0.6f, 0.84f, 0.72f, 0.3f, 0.72f),
        Box(0.28f, 0.72f, 0.86f, 0.8f, 0.03f),
        Line(0.1f, 0.5f, 0.22f, 0.5f, 0.045f), Line(0.06f, 0.62f, 0.22f, 0.62f, 0.045f), Line(0.12f, 0.38f, 0.22f, 0.38f, 0.045f));

    private static Shape MapShape()
    {
        var folded = Poly(0.14f, 0.26f, 0.38f, 0.18f, 0.62f, 0.26f, 0.86f, 0.18f, 0.86f, 0.74f, 0.62f, 0.82f, 0.38f, 0.74f, 0.14f, 0.82f);
        // The folds sit at x 0.38 and 0.62, the corners of the sheet's zigzag edge.
        var folds = Union(Line(0.38f, 0.2f, 0.38f, 0.74f, 0.025f), Line(0.62f, 0.26f, 0.62f, 0.8f, 0.025f));
        var pin = Union(Circle(0.5f, 0.42f, 0.1f), Poly(0.42f, 0.46f, 0.58f, 0.46f, 0.5f, 0.62f));
        // Sheet and pin are painted in one colour, so a pin grown by 0.035 is cut from the sheet
        // first. That leaves a gap of about 4.5 pixels round the real pin; without it the two
        // would merge.
        return Union(Subtract(folded, Union(folds, Grow(pin, 0.035f))), Subtract(pin, Circle(0.5f, 0.42f, 0.04f)));
    }
}
