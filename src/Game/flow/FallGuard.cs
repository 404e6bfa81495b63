using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Flow;

/// The scene's net under the city: anything that moves (the hero, a walker or his ragdoll, a car) and has dropped
/// below every walkable surface is put back, with one log line, instead of falling for ever: a car on the nearest road,
/// anything else on the nearest walkable point. A scene without a navigation mesh has no floor to keep and the net does nothing.
public sealed class FallGuard : Behaviour
{
    /// How far below the lowest walkable point an object counts as fallen through the ground.
    public float margin = 3f;
    /// Seconds of game time between two looks.
    public float checkPeriod = 0.25f;
    /// How far round the fallen object's spot the walkable point is looked for.
    public float searchRadius = 300f;
    /// How far round a fallen car the road is looked for: far enough for one that left the city.
    public float vehicleSearchRadius = 5000f;
    /// A car is put down this far above the point, so that it drops onto its wheels.
    public float vehicleLift = 0.6f;
    private const float RagdollClearance = 0.25f;
    /// Objects put back since the scene started (tests and the debug overlay read it).
    public int rescues;

    private float timer;
    private readonly List<Vector3> bonePlaces = [];

    protected override void Update()
    {
        timer += Time.Delta;
        if (timer < checkPeriod) return;
        timer = 0f;
        var mesh = NavQuery.Mesh;
        var scene = Engine.Current?.Scenes.Active;
        if (mesh is null || mesh.PolygonCount == 0 || scene is null) return;
        float floor = mesh.Bounds.Min.Y - margin;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Exists() && root.ActiveInHierarchy) Check(root, floor, mesh);
        }
    }

    private void Check(SceneObject root, float floor, NavMesh mesh)
    {
        var ragdoll = root.Get<Ragdoll>();
        bool ragdollOn = ragdoll.Exists() && ragdoll.IsOn && ragdoll.Bodies.Count > 0;
        var at = ragdollOn ? ragdoll!.Bodies[0].Owner.Position : root.Position;
        if (at.Y >= floor && root.Position.Y >= floor) return;
        var motor = root.Get<ThirdPersonMotor>();
        var agent = root.Get<NavAgent>();
        var body = root.Get<PhysicsBody>();
        bool moves = motor.Exists() || ragdollOn || (agent.Exists() && agent.IsActiveAndEnabled) || (body.Exists() && !body.IsKinematic);
        if (!moves) return;

        var probe = new Vector3(at.X, mesh.Bounds.Min.Y, at.Z);
        // A car goes back on the nearest road however far it got; anything else on the nearest walkable point near it.
        bool vehicle = root.Get<CarController>() is not null || root.Get<Vehicles.IEnterableVehicle>() is not null;
        NavHit hit;
        if (!(vehicle && mesh.TrySamplePosition(probe, vehicleSearchRadius, NavArea.VehicleMask, out hit))
            && !mesh.TrySamplePosition(probe, vehicle ? vehicleSearchRadius : searchRadius, NavArea.AllAreas, out hit)) return;
        var point = hit.Position;
        rescues++;
        Log.Warn($"\"{root.Name}\" fell below the ground at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}); put back at ({point.X:0.0}, {point.Y:0.0}, {point.Z:0.0}).");

        var heading = Flat(root.Forward);
        var upright = heading == Vector3.Zero ? Quaternion.Identity : MathX.LookRotation(heading);
        if (motor.Exists())
        {
            motor.ResumeFreeMovement();
            motor.Teleport(point, upright);
            return;
        }
        if (ragdollOn)
        {
            var bones = ragdoll!.Bodies;
            // The bones hang from each other, so each one's place is taken before any is moved.
            bonePlaces.Clear();
            float lowest = at.Y;
            foreach (var bone in bones)
            {
                var place = bone.Exists() ? bone.Owner.Position : at;
                bonePlaces.Add(place);
                lowest = MathF.Min(lowest, place.Y);
            }
            // The whole body comes up together, its lowest bone just clear of the ground.
            var offset = new Vector3(point.X - at.X, point.Y + RagdollClearance - lowest, point.Z - at.Z);
            root.Position = point;
            for (int b = 0; b < bones.Count; b++)
            {
                var bone = bones[b];
                if (!bone.Exists()) continue;
                bone.Owner.Position = bonePlaces[b] + offset;
                bone.Velocity = Vector3.Zero;
                bone.AngularVelocity = Vector3.Zero;
            }
            return;
        }
        if (agent.Exists() && agent.IsActiveAndEnabled)
        {
            agent.Warp(point);
            return;
        }
        root.SetPositionAndRotation(point + Vector3.UnitY * vehicleLift, upright);
        if (body.Exists())
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private static Vector3 Flat(Vector3 v) => MathX.NormalizeSafe(new Vector3(v.X, 0f, v.Z));
}
