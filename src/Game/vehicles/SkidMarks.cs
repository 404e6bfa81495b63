using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// Dark rubber streaks the player's car leaves where its tyres slide (a slide, a handbrake turn, hard braking),
/// fading away over a few seconds. A fixed pool of flat strips in the world, the oldest reused first.
public sealed class SkidMarks : Behaviour
{
    public const int PoolSize = 96;
    /// Seconds a mark takes to fade, its darkness when new, its width and the length of road one strip covers.
    public float lifetime = 7f;
    public float darkness = 0.6f;
    public float width = 0.2f;
    public float stripLength = 0.45f;
    /// How hard the tyres must squeal (`CarSounds.Squeal`) to mark the road.
    public float markFrom = 0.3f;

    private static readonly Mesh Strip = MeshFactory.Plane(1f, 1f, 1f, "skid mark");
    private static readonly Color Rubber = Color.Hex("#141414");

    private readonly SceneObject[] marks = new SceneObject[PoolSize];
    private readonly Material[] paints = new Material[PoolSize];
    private readonly float[] ages = new float[PoolSize];
    private readonly Vector3[] lastPoint = new Vector3[4];
    private readonly bool[] marking = new bool[4];
    private SceneObject? holder;
    private int next;
    private CarController? car;
    private CarSounds? sounds;

    /// Marks on the road now.
    public int Visible { get; private set; }

    protected override void OnCreated()
    {
        car = Owner.Get<CarController>();
        sounds = Owner.Get<CarSounds>();
        // In the world, not under the car: a mark stays where it was laid.
        holder = SceneObject.Create($"{Owner.Name} Skid Marks");
        for (int i = 0; i < PoolSize; i++)
        {
            var mark = SceneObject.Create("Skid Mark", holder);
            paints[i] = new Material("skid mark", Rubber.WithAlpha(0f)) { Transparent = true, Shading = Shading.Unlit };
            MeshRenderer.Attach(mark, Strip, paints[i]);
            mark.SetActive(false);
            marks[i] = mark;
        }
    }

    protected override void OnDestroyed()
    {
        if (holder.Exists()) holder.Destroy();
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        int visible = 0;
        for (int i = 0; i < PoolSize; i++)
        {
            if (!marks[i].ActiveSelf) continue;
            ages[i] += dt;
            if (ages[i] >= lifetime) { marks[i].SetActive(false); continue; }
            paints[i].Color = Rubber.WithAlpha(darkness * (1f - ages[i] / lifetime));
            visible++;
        }
        Visible = visible;
        if (!car.Exists() || car.State is not { } state) return;
        sounds ??= Owner.Get<CarSounds>();
        float squeal = sounds?.Squeal ?? 0f;
        for (int w = 0; w < 4 && w < car.wheels.Length; w++)
        {
            var wheel = car.wheels[w];
            // The rear tyres mark a slide; all four mark hard braking.
            bool sliding = state.wheels[w].grounded && squeal > markFrom && (!state.wheels[w].front || state.brake > 0.7f);
            if (!sliding || !wheel.Exists()) { marking[w] = false; continue; }
            var point = wheel.Position - car.Owner.Up * car.tuning.wheelRadius + Vector3.UnitY * 0.02f;
            if (!marking[w]) { marking[w] = true; lastPoint[w] = point; continue; }
            var along = point - lastPoint[w];
            float length = along.Length();
            if (length < stripLength) continue;
            Lay(lastPoint[w], point, length);
            lastPoint[w] = point;
        }
    }

    private void Lay(Vector3 from, Vector3 to, float length)
    {
        var mark = marks[next];
        ages[next] = 0f;
        paints[next].Color = Rubber.WithAlpha(darkness);
        var direction = (to - from) / length;
        mark.SetPositionAndRotation((from + to) / 2f, MathX.LookRotation(direction));
        mark.LocalScale = new Vector3(width, 1f, length + 0.04f);
        mark.SetActive(true);
        next = (next + 1) % PoolSize;
    }
}
