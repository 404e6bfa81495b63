/*
 * Lays out a character or prop for each animation clip, in rows along the X axis, and shows one
 * row at a time. Build cuts each clip family into pages, places the figures with BuildPerson or
 * BuildProp, and notes their names and label points in a GalleryPage. All pages exist from the
 * start; GalleryPager, on the camera object, moves the camera to the page that the frame count
 * selects and rewrites one shared set of labels. Showcase gives each figure an animator controller
 * with just its own clip.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// A developer scene that shows every clip on a character, a page of eight at a time with their names; the pages
/// turn every 300 frames. Seats, a bar, a wall, boards, a bike and door rigs stand in where a clip needs one.
public static class AnimationGalleryScene
{
    public const string Name = "AnimationGallery";
    public const int PerPage = 8;
    public const float Spacing = 1.9f;
    /// Pages turn by frame count so a screenshot after a given number of frames always shows the same page.
    public const int PageFrames = 300;
    /// <summary>
    /// A full page is 7 × 1.9 = 13.3 m wide from first to last figure, so about 26.7 m stay clear
    /// between two full pages.
    /// </summary>
    private const float PageGap = 40f;
    /// Characters face the camera turned 50 degrees to their left.
    private const float Facing = 230f;

    private static readonly HashSet<string> SeatedClips = ["Sitting1", "Sitting2", "SittingInCar", "Pulled From Seat", "DraggedOut", "ExitCar", "ExitCarMirrored", "Exiting Car"];
    private static readonly HashSet<string> WallClips = ["WallCling", "Climb", "ThrowRopeMask", "LetGo"];
    private static readonly HashSet<string> BarClips = ["Bartender", "BarServe", "DrinkAtBar"];
    private static readonly HashSet<string> BoardClips = ["SkateboardingIdle", "SkateboardingPush"];
    private static readonly HashSet<string> HeroClips = ["Hero"];

    public static void Build(Scene scene)
    {
        scene.Environment.FogNear = 80f;
        scene.Environment.FogFar = 400f;
        var ground = SceneObject.Create("Ground");
        MeshRenderer.Attach(ground, MeshFactory.Box(new Vector3(800, 0.2f, 60)), new Material("pavement", Color.Hex("#B9B3A8")));
        // The slab's top lies at y = 0, where the figures stand. It runs from x = -100 to 700,
        // which carries eighteen pages at 40 m each; more pages need a longer slab.
        ground.LocalPosition = new Vector3(300, -0.1f, -4f);

        var pages = new List<GalleryPage>();
        int seed = 11;
        foreach (var (family, clips) in ClipLibrary.Shared.families)
        {
            for (int start = 0; start < clips.Count; start += PerPage)
            {
                int count = Math.Min(PerPage, clips.Count - start);
                // The page count is rounded up: 17 clips give (17 + 7) / 8 = 3 pages with 8, 8 and
                // 1 clips. The number is added to the title only when a family has more than one
                // page.
                int pageNumber = start / PerPage + 1, pageCount = (clips.Count + PerPage - 1) / PerPage;
                var page = new GalleryPage { title = pageCount > 1 ? $"{family} {pageNumber}/{pageCount}" : family };
                float originX = pages.Count * PageGap;
                page.origin = new Vector3(originX, 0, 0);
                for (int i = 0; i < count; i++)
                {
                    var clip = clips[start + i];
                    // Centres the row on the page's origin whatever its length: eight figures
                    // stand from -6.65 to 6.65, a single one at 0.
                    var at = new Vector3(originX + (i - (count - 1) * 0.5f) * Spacing, 0, 0);
                    page.labelPoints.Add(at);
                    page.names.Add(clip.Name);
                    // The seed goes up by one per person, also across pages, so men and women
                    // alternate and a clip's look depends on its place in the library. Props do
                    // not use it up.
                    if (family == "Props") BuildProp(clip, at);
                    else BuildPerson(clip, at, family, seed++);
                }
                pages.Add(page);
            }
        }

        var cameraObject = SceneObject.Create("Gallery Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 45f;
        // The camera has to be on the object before the pager is added, because the pager fetches
        // it in OnCreated.
        var pager = cameraObject.Add<GalleryPager>();
        pager.pages = pages;
        pager.title = SceneObject.Create("Gallery Title").Add<ScreenText>();
        pager.title.Position = new Vector2(60, 40);
        pager.title.FontSize = 52f;
        // One label per place on a page; the pager reuses them on each page, so PerPage limits
        // both the page size and this array.
        pager.labels = new ScreenText[PerPage];
        for (int i = 0; i < PerPage; i++)
        {
            var label = SceneObject.Create($"Label{i}").Add<ScreenText>();
            label.FontSize = 24f;
            pager.labels[i] = label;
        }
    }

    private static void BuildPerson(AnimationClip clip, Vector3 at, string family, int seed)
    {
        // The hero family and clips starting with "Rider" get the hero; otherwise an even seed
        // gives a woman and an odd one a man.
        var kind = family == "Hero" || clip.Name.StartsWith("Rider") ? CharacterKind.Hero : seed % 2 == 0 ? CharacterKind.Woman : CharacterKind.Man;
        var look = kind == CharacterKind.Hero ? CharacterLook.Hero() : CharacterLook.Random(seed, kind);
        if (HeroClips.Contains(family) && clip.Name == "SkateboardingPush") look = CharacterLook.Hero();
        var person = SceneObject.Create(clip.Name);
        person.LocalPosition = at;
        // Three-quarters towards the camera so limbs read both in profile and in depth.
        person.LocalRotation = MathX.Euler(0f, Facing, 0f);
        CharacterBody.Build(person, kind, look, Showcase(clip));
        // Stand-ins ride along as children of the character, so they face the way it faces.
        if (SeatedClips.Contains(clip.Name)) Box("Seat", new(0, 0.24f, 0.1f), new(0.5f, 0.48f, 0.5f), "#6B4F3A", person);
        // The figures face -Z in their own space, so the bar here and the wall below stand in
        // front of them, while the seat is slightly behind.
        if (BarClips.Contains(clip.Name)) Box("Bar", new(0, 0.52f, -0.55f), new(1.2f, 1.04f, 0.45f), "#5A3A2A", person);
        if (WallClips.Contains(clip.Name)) Box("Wall", new(0, 1.5f, -0.42f), new(1.5f, 3f, 0.2f), "#8C8C94", person);
        if (BoardClips.Contains(clip.Name)) Box("Board", new(0, 0.06f, 0), new(0.22f, 0.04f, 0.8f), "#D9822B", person);
        if (clip.Name.StartsWith("Rider")) Bike(at);
    }

    private static void BuildProp(AnimationClip clip, Vector3 at)
    {
        if (clip.Name.StartsWith("Rider"))
        {
            // Riders in the Props family need a person and a bike, not a car. The seed of 0 has no
            // effect, as the name already selects the hero.
            BuildPerson(clip, at, "Props", 0);
            return;
        }
        var prop = SceneObject.Create(clip.Name);
        prop.LocalPosition = at;
        // Cars show the side whose door moves; the locker its front.
        float yaw = clip.Name == "LockerDoor" ? 200f : clip.Name.EndsWith("Right") ? -65f : 65f;
        prop.LocalRotation = MathX.Euler(0f, yaw, 0f);
        var parts = prop.Add<AnimatedParts>();
        if (clip.Name == "LockerDoor")
        {
            Box("Locker", new Vector3(0, 1f, 0), new(0.6f, 2f, 0.5f), "#6E8FA3", prop);
            var hinge = SceneObject.Create("Hinge", prop);
            // The hinge sits on the door's edge: the door is 0.58 wide and its centre 0.29 away,
            // so turning the hinge swings the door instead of spinning it about its middle.
            hinge.LocalPosition = new Vector3(-0.3f, 1f, -0.26f);
            var door = Box("Door", Vector3.Zero, new(0.58f, 1.9f, 0.03f), "#87A7BA", hinge);
            door.LocalPosition = new Vector3(0.29f, 0, 0);
            parts.parts = [hinge];
        }
        else
        {
            Box("Body", new Vector3(0, 0.65f, 0), new(1.0f, 0.8f, 1.5f), "#B23A48", prop);
            var doors = new SceneObject[2];
            for (int side = 0; side < 2; side++)
            {
                float sx = side == 0 ? -1f : 1f;
                var hinge = SceneObject.Create(side == 0 ? "LeftHinge" : "RightHinge", prop);
                hinge.LocalPosition = new Vector3(sx * 0.52f, 0.7f, -0.45f);
                var panel = Box("Door", new Vector3(0, 0, 0.42f), new(0.05f, 0.7f, 0.84f), "#E0C341", hinge);
                // The left hinge is part 0 and the right one part 1. The panel hangs behind the
                // hinge, half its 0.84 length away, so it too swings about its front edge.
                doors[side] = hinge;
            }
            parts.parts = doors;
        }
        prop.Add<Animator>().Controller = Showcase(clip);
    }

    /// One state playing the clip; a clip that ends replays after a short hold.
    public static AnimatorController Showcase(AnimationClip clip)
    {
        var c = new AnimatorController($"Show {clip.Name}");
        var layer = c.AddLayer("Base Layer");
        var state = layer.AddState(clip.Name, clip);
        // A looping clip needs no transition. Any other one goes from the state to itself, which
        // starts it again.
        if (!clip.Loop) layer.AddTransition(state, state, 0.25f).AtExit(1.35f);
        return c;
    }

    private static SceneObject Box(string name, Vector3 position, Vector3 size, string colour, SceneObject? parent = null)
    {
        var obj = SceneObject.Create(name, parent);
        obj.LocalPosition = position;
        MeshRenderer.Attach(obj, MeshFactory.Box(size), new Material(name, Color.Hex(colour)));
        return obj;
    }

    private static void Bike(Vector3 at)
    {
        var bike = SceneObject.Create("Bike");
        bike.LocalPosition = at;
        // The bike is not a child of its rider, so place and turn are repeated here; both must
        // match BuildPerson or the rider sits beside the bike.
        bike.LocalRotation = MathX.Euler(0f, Facing, 0f);
        var frame = Box("Frame", Vector3.Zero, new(0.28f, 0.35f, 1.1f), "#2D3A4A", bike);
        frame.LocalPosition = new Vector3(0, 0.55f, -0.1f);
        foreach (float z in new[] { -0.75f, 0.6f })
        {
            var wheel = SceneObject.Create("Wheel", bike);
            wheel.LocalPosition = new Vector3(0, 0.32f, z);
            // Lays the cylinder's axis across the bike so that it can stand as a wheel. Its centre
            // is one radius, 0.32, above the ground.
            wheel.LocalRotation = MathX.Euler(0f, 0f, 90f);
            MeshRenderer.Attach(wheel, MeshFactory.Cylinder(0.32f, 0.12f, 14), new Material("tyre", Color.Hex("#1E1E1E")));
        }
    }
}

/// One page of the gallery: where it stands and what its characters play.
public sealed class GalleryPage
{
    public string title = "";
    public Vector3 origin;
    /// <summary>
    /// Runs parallel to names: the pager uses the same index for both, so the two lists must be
    /// filled together.
    /// </summary>
    public List<Vector3> labelPoints = [];
    public List<string> names = [];
}

/// Shows a gallery's pages one after another: moves the camera, writes the title and the names under the
/// characters. A page's camera distance can be set per page (close views where few stand in line).
public sealed class GalleryPager : Behaviour
{
    public const float DefaultDistance = 11.5f;

    public List<GalleryPage> pages = [];
    public string galleryName = "Animation gallery";
    /// <summary>
    /// May be shorter than the list of pages; pages beyond its end use DefaultDistance.
    /// </summary>
    public float[] distances = [];
    public float lookHeight = 0.95f;
    public ScreenText? title;
    public ScreenText[] labels = [];
    /// <summary>
    /// No page has index -1, so the first update with pages always sets up the view.
    /// </summary>
    private int current = -1;
    private Camera? cam;

    protected override void OnCreated() => cam = Get<Camera>();

    protected override void Update()
    {
        if (pages.Count == 0) return;
        // With three pages, frame 650 gives 650 / 300 = 2, the third page, and frame 900 gives 3 %
        // 3 = 0, the first again.
        int page = Time.FrameCount / AnimationGalleryScene.PageFrames % pages.Count;
        // The rest runs only when the page changes, so changes to a page, its distance or the
        // title show up at the next turn.
        if (page == current) return;
        current = page;
        var p = pages[page];
        float distance = page < distances.Length ? distances[page] : DefaultDistance;
        // The camera rises with its distance: at 11.5 it is 1.2 + 1.15 = 2.35 m up.
        Owner.LocalPosition = p.origin + new Vector3(0, 1.2f + distance * 0.1f, distance);
        Owner.LookAt(p.origin + new Vector3(0, lookHeight, 0));
        if (title.Exists()) title.Text = $"{galleryName}: {p.title}";
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            // Labels beyond the page's last name are emptied, or a short page would still show
            // names from the one before.
            bool used = i < p.names.Count;
            label.Text = used ? p.names[i] : "";
            if (!used || !cam.Exists()) continue;
            // Needs the camera's new pose, so the move above must come first. The point lies
            // slightly below and in front of the feet.
            var v = cam.WorldToViewport(p.labelPoints[i] + new Vector3(0, -0.15f, 0.6f));
            // Maps the view to a 1920 by 1080 text area with Y turned to run downwards. Six units
            // per letter move the text left to centre it roughly: ten letters at the middle start
            // at 960 - 60 = 900. Odd labels sit 30 lower, so long neighbouring names collide less.
            label.Position = new Vector2(v.X * 1920f - p.names[i].Length * 6f, (1f - v.Y) * 1080f + (i % 2) * 30f);
        }
    }
}
