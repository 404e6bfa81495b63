/*
 * Lays out rows of posed characters on pages set side by side along X, then builds the camera and
 * pager that show them. Build opens a page with Page, giving the number of figures it will hold,
 * and Place, Hero and SeatedInCar each claim a spot through NextSpot, which records the figure's
 * label and position on the page. Page counts and figures must therefore agree, or the row is off
 * centre. The ground and the pager are made last because their sizes and distances are worked out
 * from the finished pages.
 */
using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Content.Wardrobe;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// A developer scene that lines up the city's character templates, then the hero in every suit with a hat and a
/// pack, then in every mask and every pair of glasses, then the hero's walking double and the seated hero at a
/// car's wheel; pages turn like the animation gallery's.
public static class CharacterGalleryScene
{
    public const string Name = "CharacterGallery";
    public const float Spacing = 1.3f;
    /// <summary>
    /// Distance between page origins. A row of twelve is 11 * 1.3 = 14.3 wide, so neighbouring rows
    /// stay well apart.
    /// </summary>
    private const float PageGap = 40f;
    private const int MaxPerPage = 12;
    private const float Facing = 200f;

    public static void Build(Scene scene)
    {
        scene.Environment.FogNear = 80f;
        scene.Environment.FogFar = 400f;
        var pages = new List<GalleryPage>();
        // The list's order is the order along the row, with the seated occupants following these.
        var people = new List<SceneObject> { CharacterTemplates.PoliceOfficer() };
        people.AddRange(CharacterTemplates.GangsterTemplates());
        people.AddRange(CharacterTemplates.ArmedCivilianTemplates());
        var occupants = CharacterTemplates.CarOccupantTemplates();
        // The total covers both loops below, since the row is centred from it before anyone is
        // placed.
        var page = Page(pages, "Characters", people.Count + occupants.Length);
        foreach (var template in people)
        {
            // Standing still for the camera: the walker and its agent stay off.
            template.Get<CivillianWalk>()!.Enabled = false;
            template.Get<NavAgent>()!.Enabled = false;
            var person = Place(page, template.Name, template);
            // Templates without a child of this name are shown unarmed.
            var pistol = person.FindDeep(CharacterTemplates.PistolName);
            if (pistol is not null) pistol.SetActive(true);
        }
        foreach (var template in occupants)
        {
            var person = Place(page, template.Name, template);
            // The seat is a child of the person, so it turns with him and its offset is in his own
            // space.
            CarSeat(person, new Vector3(0, 0.48f, 0.1f), pedestal: true);
        }

        var skins = HeroWardrobe.Skins;
        page = Page(pages, "Hero suits, hats and packs", skins.Count);
        for (int i = 0; i < skins.Count; i++)
        {
            // Hats and packs repeat when there are more suits than hats or packs: with five hats,
            // the sixth suit (i = 5) wears hat 0 again. Both lists must hold at least one item, or
            // the remainder divides by zero.
            var hat = HeroWardrobe.Hats[i % HeroWardrobe.Hats.Count];
            var pack = HeroWardrobe.Packs[i % HeroWardrobe.Packs.Count];
            var hero = Hero(page, $"{skins[i].Name}\n{hat.Name}\n{pack.Name}", skins[i]);
            HeroWardrobe.Wear(hero, hat);
            HeroWardrobe.Wear(hero, pack);
            // Turned away a little so the pack shows.
            hero.LocalRotation = MathX.Euler(0f, 140f, 0f);
        }
        page = Page(pages, "Hero masks", HeroWardrobe.Masks.Count);
        // Masks are shown on suit 1 and glasses on suit 3, so the wardrobe needs at least four
        // skins.
        foreach (var mask in HeroWardrobe.Masks) HeroWardrobe.Wear(Hero(page, mask.Name, skins[1]), mask);
        page = Page(pages, "Hero glasses", HeroWardrobe.Glasses.Count);
        foreach (var glasses in HeroWardrobe.Glasses) HeroWardrobe.Wear(Hero(page, glasses.Name, skins[3]), glasses);

        // Three spots: two doubles placed here and one claimed inside SeatedInCar.
        page = Page(pages, "Hero double and seated hero", 3);
        Place(page, "Double", HeroTemplates.WalkingDouble());
        Place(page, "Double\nBeanie\nJet Pack", HeroTemplates.WalkingDouble(new HeroLook(skin: 5, hat: 1, pack: 1)));
        SeatedInCar(page, "Seated hero\nat the wheel");

        var ground = SceneObject.Create("Ground");
        // The slab runs from X = -40 to pages.Count * 40. With five pages it is 240 wide and
        // centred at 80, reaching 40 beyond the first and last origins (0 and 160). Its top lies
        // at Y = 0, where the figures stand.
        float span = pages.Count * PageGap + 40f;
        MeshRenderer.Attach(ground, MeshFactory.Box(new Vector3(span, 0.2f, 40)), new Material("pavement", Color.Hex("#B9B3A8")));
        ground.LocalPosition = new Vector3(span / 2 - 40f, -0.1f, -4f);

        var cameraObject = SceneObject.Create("Gallery Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 45f;
        var pager = cameraObject.Add<GalleryPager>();
        pager.pages = pages;
        pager.galleryName = "Character gallery";
        pager.lookHeight = 1.05f;
        // Reads how many names each page has gathered, so it must come after the last figure is
        // placed. Seven or more figures (7.8 wide and up) are viewed from 11, shorter rows from 6.
        pager.distances = [.. pages.Select(p => p.names.Count > 6 ? 11f : 6f)];
        pager.title = SceneObject.Create("Gallery Title").Add<ScreenText>();
        pager.title.Position = new Vector2(60, 40);
        pager.title.FontSize = 52f;
        pager.labels = new ScreenText[MaxPerPage];
        for (int i = 0; i < MaxPerPage; i++)
        {
            var label = SceneObject.Create($"Label{i}").Add<ScreenText>();
            label.FontSize = 20f;
            pager.labels[i] = label;
        }
    }

    /// <summary>
    /// Pairs a page with the number of figures planned for it; the page's own name list only tells
    /// how many have been placed so far.
    /// </summary>
    private sealed class PageSlots(GalleryPage page, int count)
    {
        public GalleryPage Page = page;
        public int Count = count;
    }

    private static PageSlots Page(List<GalleryPage> pages, string title, int count)
    {
        // The origin is taken before the page is added, so the first page sits at X = 0 and the
        // second at 40.
        var page = new GalleryPage { title = title, origin = new Vector3(pages.Count * PageGap, 0, 0) };
        pages.Add(page);
        return new PageSlots(page, count);
    }

    /// <summary>
    /// Claims the next place in the row. Each call uses one up, so call it once for each figure.
    /// </summary>
    private static Vector3 NextSpot(PageSlots slots, string label)
    {
        int i = slots.Page.names.Count;
        // Centres the row on the page's origin: with a count of 3 the offsets are -1.3, 0 and 1.3.
        var at = slots.Page.origin + new Vector3((i - (slots.Count - 1) * 0.5f) * Spacing, 0, 0);
        slots.Page.labelPoints.Add(at);
        slots.Page.names.Add(label);
        return at;
    }

    private static SceneObject Place(PageSlots slots, string label, SceneObject template) =>
        template.Copy(NextSpot(slots, label), MathX.Euler(0f, Facing, 0f));

    /// The seated hero in a car with its shell and doors left out, hands and feet on the car's wheel and pedal targets.
    private static void SeatedInCar(PageSlots slots, string label)
    {
        var spot = NextSpot(slots, label);
        var car = CarTemplates.Create(CarTemplates.Sedan, drivable: false, police: false, CarTemplates.Paints[1])
            .Copy(Vector3.Zero, MathX.Euler(0f, Facing + 40f, 0f), null);
        var rig = car.Get<CarRig>()!;
        var seat = rig.DriverPos!;
        // The car still stands at the world origin, so the seat's position is its offset from the
        // car. Subtracting it puts the driver, not the car's middle, on the spot.
        car.Position = spot - new Vector3(seat.Position.X, 0, seat.Position.Z);
        // Only the renderer goes off: the wheel, the seat and the hero are attached to this same
        // body and must stay visible.
        rig.body!.Get<MeshRenderer>()!.Enabled = false;
        rig.leftDoor!.SetActive(false);
        rig.rightDoor!.SetActive(false);
        var wheel = SceneObject.Create("Steering Wheel", rig.body);
        // Midway between the two hand targets, so both hands meet the rim.
        wheel.LocalPosition = (rig.steeringIkLeft!.LocalPosition + rig.steeringIkRight!.LocalPosition) * 0.5f + new Vector3(0, 0, -0.02f);
        wheel.LocalRotation = MathX.Euler(65f, 0f, 0f);
        MeshRenderer.Attach(wheel, MeshFactory.Cylinder(0.2f, 0.03f, 16), new Material("steering wheel", Color.Hex("#1C1F24")));
        CarSeat(rig.body, seat.LocalPosition + new Vector3(0, 0f, 0.05f), pedestal: false);
        // The seat's position is read after the car has moved, so the hero lands in its final
        // place.
        var hero = HeroTemplates.SeatedHero().Copy(seat.Position, seat.Rotation, rig.body);
        HeroTemplates.HoldWheelAndPedals(hero.GetInChildren<Animator>()!, rig);
    }

    private static readonly Material Upholstery = new("seat", Color.Hex("#2B2F38"));
    private static readonly Material SeatFrame = new("seat frame", Color.Hex("#6E737B"));

    /// A car seat for an occupant shown out of his car: a cushion whose top is at `cushion`, a backrest behind it
    /// and, standing on the floor, a pedestal under it.
    private static void CarSeat(SceneObject parent, Vector3 cushion, bool pedestal)
    {
        var seat = SceneObject.Create("Seat", parent);
        seat.LocalPosition = cushion;
        var pad = SceneObject.Create("Cushion", seat);
        pad.LocalPosition = new Vector3(0, -0.06f, 0);
        MeshRenderer.Attach(pad, MeshFactory.Box(new Vector3(0.5f, 0.12f, 0.5f)), Upholstery);
        var back = SceneObject.Create("Backrest", seat);
        back.LocalPosition = new Vector3(0, 0.3f, 0.27f);
        back.LocalRotation = MathX.Euler(-12f, 0f, 0f);
        MeshRenderer.Attach(back, MeshFactory.Box(new Vector3(0.48f, 0.62f, 0.1f)), Upholstery);
        if (!pedestal) return;
        var post = SceneObject.Create("Pedestal", seat);
        // Fills the gap from the floor to the cushion's underside. For a cushion top at 0.48 the
        // post is 0.36 high and centred 0.3 below it, so it spans 0 to 0.36. The top must be
        // higher than 0.12.
        post.LocalPosition = new Vector3(0, -(cushion.Y + 0.12f) / 2f, 0);
        MeshRenderer.Attach(post, MeshFactory.Box(new Vector3(0.32f, cushion.Y - 0.12f, 0.36f)), SeatFrame);
    }

    /// <summary>
    /// Builds a hero from scratch instead of copying a template, and returns the root so that the
    /// caller can add wardrobe items or turn him.
    /// </summary>
    private static SceneObject Hero(PageSlots slots, string label, HeroSkin skin)
    {
        var hero = SceneObject.Create(label);
        hero.LocalPosition = NextSpot(slots, label);
        hero.LocalRotation = MathX.Euler(0f, Facing, 0f);
        var body = CharacterBody.Build(hero, CharacterKind.Hero, skin.Look, AnimationControllers.HeroDouble());
        HeroWardrobe.Dress(body, skin);
        return hero;
    }
}
