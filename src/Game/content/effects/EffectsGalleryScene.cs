using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.Effects;

/// A developer scene showing every effect template with its name: the looping ones run, the one-shot ones are
/// fired again on a short cycle (the hits on a wall and a dummy, the shots from a gun block).
public static class EffectsGalleryScene
{
    public const string Name = "EffectsGallery";

    /// The cycles are lined up so that a screenshot after 90 frames catches every one-shot effect in flight.
    public const float ShowcaseSeconds = 1.5f;

    private static readonly Vector3 CameraPosition = new(0, 3.4f, 11.5f);
    private static readonly Vector3 CameraTarget = new(0, 1.5f, -3f);

    public static void Build(Scene scene)
    {
        var env = scene.Environment;
        env.FogNear = 60f;
        env.FogFar = 220f;
        env.SkyTop = Color.Hex("#3E5C8A");
        env.SkyHorizon = Color.Hex("#E9B98C");
        env.FogColor = Color.Hex("#D9B596");

        var ground = SceneObject.Create("Ground");
        MeshRenderer.Attach(ground, MeshFactory.Box(new Vector3(60, 0.2f, 40)), new Material("pavement", Color.Hex("#A39482")));
        ground.LocalPosition = new Vector3(0, -0.1f, -4f);

        var loop = SceneObject.Create("Gallery").Add<EffectsGalleryLoop>();
        var back = new[] { EffectTemplates.Smoke, EffectTemplates.Fire, EffectTemplates.Explosion, EffectTemplates.Dust, EffectTemplates.SpeedStreaks };
        var front = new[] { EffectTemplates.MuzzleFlash, EffectTemplates.Shells, EffectTemplates.BulletTrail, EffectTemplates.BloodImpact, EffectTemplates.BulletHoleBody, EffectTemplates.BulletHoleConcrete, EffectTemplates.CarSparks };
        // Seen from the camera the back row stands in the gaps of the front row; its names float above its effects,
        // clear of the front row's stands, and the front row's lie at their feet.
        for (int i = 0; i < back.Length; i++) AddSlot(loop, back[i], new Vector3((i - 2f) * 5.45f, 0f, -7f), new Vector3(0, 4.3f, 0));
        for (int i = 0; i < front.Length; i++) AddSlot(loop, front[i], new Vector3((i - (front.Length - 1) / 2f) * 3.2f, 0f, 0f), new Vector3(0, -0.1f, 0.8f));

        var camera = SceneObject.Create("Camera");
        camera.Position = CameraPosition;
        camera.Rotation = MathX.LookRotation(CameraTarget - CameraPosition);
        var cam = camera.Add<Camera>();
        cam.Far = 300f;
        loop.cam = cam;

        var title = SceneObject.Create("Title").Add<ScreenText>();
        title.Text = "Effects";
        title.Position = new Vector2(60, 40);
        title.FontSize = 52f;
    }

    private static void AddSlot(EffectsGalleryLoop loop, string effect, Vector3 at, Vector3 labelOffset)
    {
        var slot = new EffectsGalleryLoop.Slot { effect = effect, at = at, labelOffset = labelOffset };
        switch (effect)
        {
            case EffectTemplates.Smoke:
            case EffectTemplates.Fire:
                Block($"{effect} Base", at + new Vector3(0, 0.15f, 0), new Vector3(1.2f, 0.3f, 1.2f), "#4A4440");
                EffectTemplates.Get(effect).Copy(at + new Vector3(0, 0.3f, 0), Quaternion.Identity);
                break;
            case EffectTemplates.SpeedStreaks:
            {
                // The streaks live in their object's space 9 m ahead of it: turn it to run them across the view.
                var rotation = MathX.Euler(0f, 90f, 0f);
                var centre = at + new Vector3(0, 1.6f, 0);
                EffectTemplates.Get(effect).Copy(centre - Vector3.Transform(new Vector3(0, 0, -9f), rotation), rotation);
                break;
            }
            case EffectTemplates.Explosion:
                slot.period = 3.4f;
                slot.point = at + new Vector3(0, 1f, 0);
                slot.forward = Vector3.UnitY;
                break;
            case EffectTemplates.Dust:
                slot.period = 1.6f;
                slot.point = at + new Vector3(0, 0.05f, 0);
                slot.forward = Vector3.UnitY;
                break;
            case EffectTemplates.MuzzleFlash:
            case EffectTemplates.Shells:
            case EffectTemplates.BulletTrail:
                Block($"{effect} Gun", at + new Vector3(-0.35f, 1.3f, 0), new Vector3(0.7f, 0.18f, 0.12f), "#2B2D31");
                Block($"{effect} Stand", at + new Vector3(-0.5f, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), "#6B6259");
                slot.period = effect == EffectTemplates.Shells ? 0.3f : 0.22f;
                slot.point = at + new Vector3(0.02f, 1.32f, 0);
                // Fired along +X, across the view; shells leave the gun's right side, towards the camera.
                slot.forward = Vector3.UnitX;
                if (effect == EffectTemplates.Shells) slot.point = at + new Vector3(-0.2f, 1.36f, 0);
                break;
            case EffectTemplates.BloodImpact:
            case EffectTemplates.BulletHoleBody:
                Dummy($"{effect} Dummy", at);
                slot.period = effect == EffectTemplates.BloodImpact ? 0.7f : 0.45f;
                slot.point = at + new Vector3(0, 1.3f, 0.3f);
                slot.scatter = effect == EffectTemplates.BulletHoleBody ? new Vector2(0.22f, 0.35f) : Vector2.Zero;
                slot.forward = Vector3.UnitZ;
                break;
            case EffectTemplates.BulletHoleConcrete:
                Block($"{effect} Wall", at + new Vector3(0, 1.2f, -0.2f), new Vector3(2.4f, 2.4f, 0.4f), "#B3ADA3");
                slot.period = 0.35f;
                slot.point = at + new Vector3(0, 1.2f, 0f);
                slot.scatter = new Vector2(0.9f, 0.9f);
                slot.forward = Vector3.UnitZ;
                break;
        }
        // How long before the showcase moment each effect looks its best.
        float lead = effect switch
        {
            EffectTemplates.Explosion => 0.3f,
            EffectTemplates.Dust => 0.4f,
            EffectTemplates.BloodImpact => 0.1f,
            EffectTemplates.Shells => 0.2f,
            _ => 0.03f,
        };
        if (slot.period > 0f) slot.timer = (ShowcaseSeconds - lead) % slot.period;
        loop.slots.Add(slot);
    }

    private static void Block(string name, Vector3 centre, Vector3 size, string colour)
    {
        var o = SceneObject.Create(name);
        MeshRenderer.Attach(o, MeshFactory.Box(size), new Material(name, Color.Hex(colour)));
        o.Position = centre;
    }

    private static void Dummy(string name, Vector3 at)
    {
        var o = SceneObject.Create(name);
        MeshRenderer.Attach(o, MeshFactory.Capsule(0.3f, 1.8f), new Material(name, Color.Hex("#3F6E8C")));
        o.Position = at + new Vector3(0, 0.9f, 0);
        var head = SceneObject.Create($"{name} Head", o);
        MeshRenderer.Attach(head, MeshFactory.Sphere(0.16f), new Material($"{name} skin", Color.Hex("#D9A47E")));
        head.LocalPosition = new Vector3(0, 1.05f, 0);
    }
}

/// Fires the gallery's one-shot effects on their cycles and keeps every name under its effect.
public sealed class EffectsGalleryLoop : Behaviour
{
    public sealed class Slot
    {
        public string effect = "";
        public Vector3 at;
        /// Where the name stands, from at.
        public Vector3 labelOffset;
        /// Seconds between shots; 0 for effects that loop by themselves.
        public float period;
        public Vector3 point;
        public Vector3 forward = Vector3.UnitY;
        /// Half-size of the patch (across, up) that hits land in.
        public Vector2 scatter;
        public float timer;
        public ScreenText? label;
    }

    public readonly List<Slot> slots = [];
    public Camera? cam;
    private uint seed = 12345u;

    protected override void OnCreated()
    {
        foreach (var s in slots)
        {
            s.label = SceneObject.Create($"{s.effect} Label", Owner).Add<ScreenText>();
            s.label.Text = s.effect;
            s.label.FontSize = 24f;
        }
    }

    protected override void Update()
    {
        // Cycles count frames (at 60 a second), so a screenshot after a given frame count always catches the same
        // moment whatever the frame rate.
        const float dt = 1f / 60f;
        foreach (var s in slots)
        {
            if (s.period > 0f)
            {
                s.timer -= dt;
                if (s.timer <= 0f)
                {
                    s.timer += s.period;
                    Fire(s);
                }
            }
            if (cam.Exists() && s.label is not null)
            {
                var v = cam!.WorldToViewport(s.at + s.labelOffset);
                s.label.Position = new Vector2(v.X * 1920f - s.effect.Length * 6f, (1f - v.Y) * 1080f);
            }
        }
    }

    private void Fire(Slot s)
    {
        var point = s.point;
        if (s.scatter != Vector2.Zero) point += new Vector3((Next() * 2f - 1f) * s.scatter.X, (Next() * 2f - 1f) * s.scatter.Y, 0f);
        if (s.effect == EffectTemplates.BulletTrail)
        {
            EffectTemplates.SpawnTrail(point, point + s.forward * 3f + new Vector3(0, (Next() - 0.5f) * 0.2f, 0));
            return;
        }
        EffectTemplates.Spawn(s.effect, point, s.forward);
    }

    private float Next()
    {
        seed = seed * 1664525u + 1013904223u;
        return (seed >> 8) * (1f / 16777216f);
    }
}
