/*
 * Assembles the barber shop's trade around one BarberShopManager. Build makes the buttons, the
 * earnings caption, the cutting camera and one hidden template per entry in Customers, then
 * creates the manager and fills its fields with them. From then on clicks reach the manager
 * through the button listeners, and BarberShopKeys turns key presses into clicks on those same
 * buttons, so both inputs take one path. FloatUp animates the caption whenever it is switched on.
 * Hair meshes and materials sit in static caches that customers share.
 */
using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Game.Content.UI;
using Skyline.Game.Flow;
using Skyline.Game.Interiors;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Content.Interiors;

/// The barber shop's trade: the customers (each wearing a row of hair extensions to choose from), the close-up
/// camera, the cut-hair button, the browsing controls and the floating earnings, all wired to the shop's manager.
public static class BarberShopService
{
    /// The customers' looks and what their extensions cost: several styles and colours on each, priced in dollars.
    public static readonly (string Name, CharacterKind Kind, int Seed, (HairStyleCut Style, string Colour, int Price)[] Extensions)[] Customers =
    [
        ("Customer Ben", CharacterKind.Man, 2101, [(HairStyleCut.Crest, "#2A1B14", 250), (HairStyleCut.Tail, "#C98B3A", 400), (HairStyleCut.Bun, "#1A1A1A", 1200), (HairStyleCut.Curls, "#6B3A1F", 1850)]),
        ("Customer Ada", CharacterKind.Woman, 5203, [(HairStyleCut.Long, "#E3C16F", 900), (HairStyleCut.Bun, "#8E1F3F", 1500), (HairStyleCut.Tail, "#2F5DB5", 2250)]),
        ("Customer Raj", CharacterKind.Man, 2317, [(HairStyleCut.Curls, "#101010", 600), (HairStyleCut.Crest, "#D9302C", 1100), (HairStyleCut.Long, "#5A3A26", 1400), (HairStyleCut.Tail, "#B8B8B8", 3000), (HairStyleCut.Bun, "#E3C16F", 750)]),
        ("Customer Mei", CharacterKind.Woman, 5419, [(HairStyleCut.Tail, "#1A1A1A", 500), (HairStyleCut.Curls, "#B23A3A", 1250), (HairStyleCut.Long, "#6E3FA3", 2000), (HairStyleCut.Crest, "#3C8D7E", 2600)]),
    ];

    public const float CutCameraFieldOfView = 42f, CutCameraDepth = 20f;

    public static BarberShopManager Build(BarberShopContent content, GamePlayRig rig)
    {
        var canvas = rig.hud.Owner;
        var art = UiArt.Shared;

        var cutButton = UIBuild.LabelButton(canvas, "CutHairBtn", art.buttonBase, UiArt.SprintGreen, "CUT HAIR", 40f);
        // The anchor (0.5, 1) is the middle of the top edge, so the negative y offset moves the
        // button down into the screen.
        cutButton.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(340, 110), new Vector2(0.5f, 1));
        cutButton.Owner.SetActive(false);

        var cutting = UIBuild.Group(canvas, "CuttingControls").Owner;
        var back = UIBuild.LabelButton(cutting, "Back", art.buttonBase, UiArt.PanelColor, "<", 64f);
        back.Rect.Place(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(140, 140), new Vector2(0, 0.5f));
        var forward = UIBuild.LabelButton(cutting, "Forward", art.buttonBase, UiArt.PanelColor, ">", 64f);
        forward.Rect.Place(new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(140, 140), new Vector2(1, 0.5f));
        var buy = UIBuild.LabelButton(cutting, "BuyBtn", art.buttonBase, UiArt.SprintGreen, BarberShopManager.EquipedCaption, 38f);
        buy.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(320, 130), new Vector2(0.5f, 1));
        // Switching off the group hides its three buttons together. BarberShopKeys tests
        // ActiveInHierarchy, so the arrow keys and the buy key go quiet with it.
        cutting.SetActive(false);

        var earned = UIBuild.Text(canvas, "FloatingText", "", 64f, UiArt.Gold, bold: true);
        // The caption is placed before FloatUp is added, because FloatUp records the anchored
        // position when it is created and uses it as the start of each rise.
        earned.Rect.Place(new Vector2(0.5f), new Vector2(0, -120), new Vector2(800, 110));
        earned.Owner.Add<FloatUp>();
        earned.Owner.SetActive(false);

        var camObject = SceneObject.Create("CuttingCam");
        var camera = camObject.Add<Camera>();
        camera.FieldOfView = CutCameraFieldOfView;
        camera.Far = 40f;
        camera.Depth = CutCameraDepth;
        camObject.SetActive(false);

        // The templates come to life only as copies; the manager's creation schedules the first customer.
        var templates = new SceneObject[Customers.Length];
        for (int i = 0; i < Customers.Length; i++) templates[i] = Customer(i);
        var managerObject = SceneObject.Create("BarberShopManager");

        var manager = managerObject.Add<BarberShopManager>();
        manager.cuttingOptionBtn = cutButton.Owner;
        manager.cuttingCam = camObject;
        manager.mainChar = rig.hero.Owner;
        // The manager writes prices into the button's own text, found by the child name "Label".
        // The ! only silences the compiler, so that name must stay in step with what LabelButton
        // creates.
        manager.priceText = buy.Owner.Find("Label")!.Get<UIText>();
        manager.floatingText = earned;
        manager.objectsToHideOnCuttingHair = rig.hud.PlayScreen();
        manager.objectsToActiveOnCuttingHair = [cutting];
        manager.randromPosToWalkTowards = content.randromPosToWalkTowards;
        manager.sitPos = content.sitPos;
        manager.mainCharStandingPos = content.mainCharStandingPos;
        manager.camPos = content.camPos;
        manager.exitPos = content.exitPos;
        manager.customerTemplates = templates;
        cutButton.onClick.AddListener(manager.CuttingBtnClick);
        // Both browsing buttons share one handler that is told the direction by text, so these
        // strings must match what BtnClick expects.
        forward.onClick.AddListener(() => manager.BtnClick("Forward"));
        back.onClick.AddListener(() => manager.BtnClick("Back"));
        buy.onClick.AddListener(manager.Buy);
        buy.interactable = false;
        // The keys component sits on the manager's object and not on a button, so its Update keeps
        // running while the buttons are hidden.
        var keys = managerObject.Add<BarberShopKeys>();
        (keys.cut, keys.back, keys.forward, keys.buy) = (cutButton, back, forward, buy);
        DoorPrompt.KeyCorner(cutButton, "Enter");
        DoorPrompt.KeyCorner(buy, "Enter");

        var chairMarker = managerObject.Add<WaitingChairMarker>();
        chairMarker.arrow = WaitingArrow();
        chairMarker.hud = rig.hud;
        // The legend takes its colour from the marker itself, so changing mapColour changes both
        // together.
        rig.hud.SetMapLegend((chairMarker.mapColour, "WAITING CUSTOMER"));
        return manager;
    }

    /// A gold arrow pointing down, turning slowly, hidden until a customer waits under it.
    private static SceneObject WaitingArrow()
    {
        var arrow = SceneObject.Create("WaitingCustomerArrow");
        var b = new MeshBuilder("waiting arrow");
        b.VertexColor = Color.Hex("#FFC94A");
        // Two flat arrows crossed at 0 and 90 degrees keep the shape readable from any side. The
        // tip is at the origin, the head widens up to 0.35, and the shaft, centred at 0.6 and 0.5
        // long, runs from 0.35 to 0.85.
        foreach (float a in new[] { 0f, 90f })
        {
            var turn = MathX.Euler(0, a, 0);
            b.AddTriangle(Vector3.Transform(new Vector3(0, 0, 0), turn), Vector3.Transform(new Vector3(-0.3f, 0.35f, 0), turn), Vector3.Transform(new Vector3(0.3f, 0.35f, 0), turn));
            b.AddBox(Vector3.Transform(new Vector3(0, 0.6f, 0), turn), new Vector3(0.14f, 0.5f, 0.02f), turn);
        }
        var model = SceneObject.Create("Model", arrow);
        var r = MeshRenderer.Attach(model, b.Build(), new Material("waiting arrow", Color.White) { Shading = Shading.Unlit, DoubleSided = true });
        r.CastsShadow = false;
        // The spin is on the child model, so the arrow object can be moved or switched without its
        // own rotation changing.
        model.Add<RotateObject>().RotateAngle = new Vector3(0, 1.5f, 0);
        arrow.SetActive(false);
        return arrow;
    }

    /// A customer template: a walker body on a navigation agent, and its hair extensions on the head, all hidden.
    public static SceneObject Customer(int index)
    {
        var (name, kind, seed, extensions) = Customers[index];
        var root = SceneObject.CreateTemplate(name);
        var look = CharacterLook.Random(seed, kind);
        // Short hair replaces whatever style the random look chose, so the extensions are not laid
        // over a longer cut.
        look.hairStyle = HairStyle.Short;
        CharacterBody.Build(root, kind, look, AnimationControllers.Walker());
        var agent = root.Add<NavAgent>();
        agent.Speed = 1.4f;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 300f;
        agent.Radius = 0.3f;
        agent.Height = 1.8f;
        agent.StoppingDistance = 0.1f;
        agent.AreaMask = NavArea.WalkerMask;
        var customer = root.Add<BarberShopCustomer>();
        // The two arrays run in parallel: index e names the same extension in both. For Customer
        // Raj, index 3 is the Tail at 3000.
        customer.HairExtentions = new SceneObject[extensions.Length];
        customer.hairExtentionPrices = new int[extensions.Length];
        for (int e = 0; e < extensions.Length; e++)
        {
            var (style, colour, price) = extensions[e];
            var renderer = CharacterBody.AddAccessory(root, AttachPoint.HeadTop, HairExtension(style), Material(colour));
            renderer.Owner.Name = $"Extension {e} {style}";
            renderer.Owner.SetActive(false);
            customer.HairExtentions[e] = renderer.Owner;
            customer.hairExtentionPrices[e] = price;
        }
        BlobShadows.Attach(root, 0.6f, 0.6f);
        return root;
    }

    /// <summary>
    /// Keyed by the exact colour text and shared between customers: Ben's Bun and Mei's Tail both
    /// use "#1A1A1A", so altering that material changes both.
    /// </summary>
    private static readonly Dictionary<string, Material> Materials = [];
    private static Material Material(string colour)
    {
        lock (Materials)
            if (!Materials.TryGetValue(colour, out var material)) Materials[colour] = material = new Material($"Hair {colour}", Color.Hex(colour));
        return Materials[colour];
    }

    /// <summary>
    /// One mesh per style serves all colours, because HairExtension sets no vertex colour and
    /// leaves the tint to the material.
    /// </summary>
    private static readonly Dictionary<HairStyleCut, Mesh> Meshes = [];

    /// The extension styles, modelled round the head-top mount (the face looks down -Z).
    public static Mesh HairExtension(HairStyleCut style)
    {
        // The lock is held through the whole build, so a second caller asking for the same style
        // waits and then gets the cached mesh.
        lock (Meshes)
        {
            if (Meshes.TryGetValue(style, out var cached)) return cached;
            var b = new MeshBuilder($"Hair {style}");
            switch (style)
            {
                case HairStyleCut.Crest:
                    // Six tilted boxes run from the forehead at z -0.09 to the back at 0.11,
                    // shrinking from 0.09 to 0.07 high. The i % 2 term lifts every other box by
                    // 0.012 for a ragged edge.
                    for (int i = 0; i < 6; i++) b.AddBox(new Vector3(0, 0.03f + 0.012f * (i % 2), -0.09f + i * 0.04f), new Vector3(0.04f, 0.09f - i * 0.004f, 0.045f), MathX.Euler(-15f, 0, 0));
                    break;
                case HairStyleCut.Bun:
                    b.AddBox(new Vector3(0, -0.01f, 0.01f), new Vector3(0.21f, 0.05f, 0.23f), Quaternion.Identity);
                    b.AddSphere(new Vector3(0, 0.06f, 0.05f), 0.065f, 1);
                    break;
                case HairStyleCut.Tail:
                    b.AddBox(new Vector3(0, -0.01f, 0.01f), new Vector3(0.21f, 0.05f, 0.23f), Quaternion.Identity);
                    b.AddSphere(new Vector3(0, -0.03f, 0.12f), 0.035f, 0);
                    b.AddCapsule(new Vector3(0, -0.15f, 0.15f), 0.03f, 0.22f, 8);
                    break;
                case HairStyleCut.Curls:
                    // Ten spheres stand 36 degrees apart on a slightly oval ring, cycling through
                    // heights 0.005, 0.025 and 0.045. The larger sphere after the loop fills the
                    // middle.
                    for (int i = 0; i < 10; i++)
                    {
                        float a = i * MathF.Tau / 10f;
                        b.AddSphere(new Vector3(MathF.Sin(a) * 0.09f, 0.005f + 0.02f * (i % 3), 0.01f + MathF.Cos(a) * 0.1f), 0.05f, 0);
                    }
                    b.AddSphere(new Vector3(0, 0.04f, 0.01f), 0.08f, 1);
                    break;
                default:
                    // A cap, a back panel hanging from -0.02 down to -0.32, and one narrow panel
                    // at each side, leaving the face side (-Z) open.
                    b.AddBox(new Vector3(0, -0.005f, 0.01f), new Vector3(0.22f, 0.05f, 0.24f), Quaternion.Identity);
                    b.AddBox(new Vector3(0, -0.17f, 0.11f), new Vector3(0.22f, 0.3f, 0.05f), Quaternion.Identity);
                    b.AddBox(new Vector3(-0.105f, -0.12f, 0.04f), new Vector3(0.03f, 0.2f, 0.12f), Quaternion.Identity);
                    b.AddBox(new Vector3(0.105f, -0.12f, 0.04f), new Vector3(0.03f, 0.2f, 0.12f), Quaternion.Identity);
                    break;
            }
            return Meshes[style] = b.Build();
        }
    }
}

/// <summary>
/// HairExtension has no case for Long and builds it in its default branch, so a value added here
/// also gets the long mesh until it has a case.
/// </summary>
public enum HairStyleCut { Crest, Bun, Tail, Curls, Long }

/// A caption that rises and fades each time it is shown, then hides itself.
public sealed class FloatUp : Behaviour
{
    public float seconds = 1.6f, rise = 140f;
    private float age;
    private Vector2 start;
    private UIText? text;
    private UIRect? rect;

    /// <summary>
    /// The start is read once, not on each showing, so repeated runs rise from the same place and
    /// do not creep upwards.
    /// </summary>
    protected override void OnCreated()
    {
        text = Owner.Get<UIText>();
        rect = Owner.Get<UIRect>();
        if (rect.Exists()) start = rect.anchoredPosition;
    }

    /// <summary>
    /// Only the age is reset here; the next Update overwrites the position and alpha left by the
    /// last run.
    /// </summary>
    protected override void OnEnabled() => age = 0f;

    protected override void Update()
    {
        age += Time.RealDelta;
        // At 0.8 of 1.6 seconds t is 0.5, so the caption is 70 units up with alpha 0.75. Squaring
        // t keeps it readable early and fades it faster near the end.
        float t = Math.Clamp(age / seconds, 0f, 1f);
        if (rect.Exists()) rect.anchoredPosition = start + new Vector2(0, rise * t);
        if (text.Exists()) text.color = text.color with { A = 1f - t * t };
        if (t >= 1f) Owner.SetActive(false);
    }
}

/// The barber's keys on the desktop: Enter presses the cut-hair button while it shows, and the buy button while
/// browsing; the left and right arrows browse back and forward.
public sealed class BarberShopKeys : Behaviour
{
    public UIButton? cut, back, forward, buy;

    protected override void Update()
    {
        var input = Engine.Current?.Input;
        if (input is null) return;
        if (input.WasPressed(Key.Enter))
        {
            // The else matters: if clicking the cut button brings up the buy button, the same
            // Enter press must not go on to buy.
            if (cut.Exists() && cut.Owner.ActiveInHierarchy) cut.Click();
            else if (buy.Exists() && buy.Owner.ActiveInHierarchy) buy.Click();
        }
        if (input.WasPressed(Key.Left) && back.Exists() && back.Owner.ActiveInHierarchy) back.Click();
        if (input.WasPressed(Key.Right) && forward.Exists() && forward.Owner.ActiveInHierarchy) forward.Click();
    }
}
