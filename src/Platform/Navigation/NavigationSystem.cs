using System.Numerics;

namespace Skyline.Platform;

/// Holds the navigation mesh of the active scene and the live agents and obstacles, and moves every agent once
/// per frame after the behaviours' updates: path following, avoidance, then movement over the mesh.
/// Scene builders set the mesh with SetMesh; it goes when its scene unloads.
public sealed partial class NavigationSystem : EngineSystem
{
    /// Agents re-plan their path this often, so a path bent by avoidance or a pushed agent stays sound.
    public const float ReplanInterval = 1f;
    /// A path corner counts as reached this close (seen from above).
    private const float CornerReach = 0.3f;
    private const float BlockedPatience = 1.5f, PushyDuration = 1.5f;
    /// How long an agent held still with a way to go waits before it goes round (a car waits longer: what stands in
    /// its lane may move on), and for how long it then keeps going round.
    private const float GoRoundPatience = 1.5f, CarGoRoundPatience = 5f, GoRoundDuration = 2f;
    private const float ArrivalSlack = 0.5f;

    private readonly List<(Scene Scene, NavMesh Mesh)> sceneMeshes = [];
    private Scene? meshScene;
    private NavMesh? mesh;
    internal readonly List<NavAgent> agents = [];
    internal readonly List<NavObstacle> obstacles = [];

    /// Bumped whenever the mesh in use changes, so agents snap onto the new one.
    public int MeshVersion { get; private set; }

    public IReadOnlyList<NavAgent> Agents => agents;
    public IReadOnlyList<NavObstacle> Obstacles => obstacles;

    /// The mesh of the active scene, or null.
    public NavMesh? Mesh
    {
        get
        {
            var active = Engine.Scenes.Active;
            if (ReferenceEquals(active, meshScene)) return mesh;
            meshScene = active;
            mesh = null;
            foreach (var (scene, m) in sceneMeshes)
                if (ReferenceEquals(scene, active)) mesh = m;
            MeshVersion++;
            return mesh;
        }
    }

    protected override void Attach(Engine engine)
    {
        engine.AddHook(FrameStage.AfterUpdate, Step);
        engine.Scenes.Unloading += OnUnloading;
    }

    /// Sets the mesh of the scene being built (inside a scene builder) or of the active scene; null removes it.
    public void SetMesh(NavMesh? navMesh)
    {
        var scene = Engine.Scenes.CreationScene;
        sceneMeshes.RemoveAll(e => ReferenceEquals(e.Scene, scene));
        if (navMesh is not null) sceneMeshes.Add((scene, navMesh));
        meshScene = null;
    }

    private void OnUnloading(Scene scene)
    {
        sceneMeshes.RemoveAll(e => ReferenceEquals(e.Scene, scene));
        meshScene = null;
    }

    internal void Add(NavAgent agent)
    {
        if (agent.registered) return;
        agent.slot = agents.Count;
        agents.Add(agent);
        agent.registered = true;
        agent.SnapToMesh(Mesh);
    }

    internal void Remove(NavAgent agent)
    {
        if (!agent.registered) return;
        int slot = agent.slot;
        var last = agents[^1];
        agents[slot] = last;
        last.slot = slot;
        agents.RemoveAt(agents.Count - 1);
        agent.slot = -1;
        agent.registered = false;
        agent.velocity = Vector3.Zero;
        agent.DesiredVelocity = Vector3.Zero;
    }

    internal void Add(NavObstacle obstacle)
    {
        if (obstacle.slot >= 0) return;
        obstacle.slot = obstacles.Count;
        obstacles.Add(obstacle);
    }

    internal void Remove(NavObstacle obstacle)
    {
        int slot = obstacle.slot;
        if (slot < 0) return;
        var last = obstacles[^1];
        obstacles[slot] = last;
        last.slot = slot;
        obstacles.RemoveAt(obstacles.Count - 1);
        obstacle.slot = -1;
    }

    /// One frame of navigation: every agent follows its path, avoids, moves and writes its object's pose.
    public void Step(float dt)
    {
        if (dt <= 0f || agents.Count == 0) return;
        var navMesh = Mesh;
        if (navMesh is null) return;
        int version = MeshVersion;

        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.meshVersion != version || a.MovedByOthers() ||
                (a.polygon >= 0 && !NavArea.InMask(navMesh.AreaOf(a.polygon), a.AreaMask)))
            {
                a.SnapToMesh(navMesh);
                a.replanTimer = 0f;
            }
            if (a.polygon < 0) continue;
            if (a.IsCarLike && a.Owner.Rotation != a.writtenRotation) a.TakeHeading();
            a.preferred = PreferredVelocity(navMesh, a, dt);
            a.idle = !a.IsStopped && a.preferred == Vector3.Zero;
        }

        SnapshotObstacles();
        BuildAgentGrid();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.polygon < 0) continue;
            a.chosen = ChooseVelocity(navMesh, a);
            a.DesiredVelocity = a.chosen;
        }

        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.polygon < 0) continue;
            Integrate(navMesh, a, dt);
        }

        Separate(navMesh);

        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.polygon < 0) continue;
            WritePose(a, dt);
        }
    }

    private static Vector3 PreferredVelocity(NavMesh navMesh, NavAgent a, float dt)
    {
        if (!a.HasPath) return Vector3.Zero;
        if (a.hasRequest)
        {
            a.replanTimer -= dt;
            if (a.replanTimer <= 0f)
            {
                a.replanTimer = NavigationSystem.ReplanInterval;
                navMesh.CalculatePath(a.position, a.polygon, a.requested, a.AreaMask, a.path);
                a.cornerIndex = 1;
            }
        }
        var corners = a.path.corners;
        if (corners.Count == 0) return Vector3.Zero;
        float reach = MathF.Max(CornerReach, a.Speed * dt * 1.5f);
        while (a.cornerIndex < corners.Count - 1 && DistanceXZ(a.position, corners[a.cornerIndex]) <= reach) a.cornerIndex++;
        if (a.cornerIndex >= corners.Count) a.cornerIndex = corners.Count - 1;
        if (a.IsStopped) return Vector3.Zero;

        float remaining = a.RemainingDistance;
        float toGo = remaining - a.StoppingDistance;
        if (toGo <= 0f) a.arrived = true;
        // An arrived agent nudged a little way off by others stays put instead of shoving its way back.
        else if (a.arrived && toGo > ArrivalSlack) a.arrived = false;
        if (a.arrived) return Vector3.Zero;
        var to = corners[a.cornerIndex] - a.position;
        to.Y = 0f;
        float len = to.Length();
        if (len < 1e-5f) return Vector3.Zero;
        float speed = MathF.Min(a.Speed, a.SpeedCap);
        if (a.AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 0.01f) * toGo));
        return to / len * speed;
    }

    private void Integrate(NavMesh navMesh, NavAgent a, float dt)
    {
        if (a.IsCarLike)
        {
            if (a.backTime > 0f) BackLikeACar(a, dt);
            else DriveLikeACar(a, dt);
            var from = a.position;
            MoveAlong(navMesh, a, dt);
            TrackHeld(a, from, dt);
            return;
        }
        var dv = a.chosen - a.velocity;
        float maxDv = MathF.Max(a.Acceleration, 0f) * dt;
        float dvLen = dv.Length();
        if (dvLen > maxDv) dv *= maxDv / dvLen;
        a.velocity += dv;
        a.velocity.Y = 0f;
        TrackBlocking(a, dt);
        var start = a.position;
        MoveAlong(navMesh, a, dt);
        TrackHeld(a, start, dt);
    }

    /// A car-like agent: its speed along the heading goes towards the chosen speed (slower the further the chosen
    /// way lies off the heading), and the heading turns towards the chosen way no faster than the turning radius
    /// allows at that speed. It never moves sideways or backwards and never turns standing still.
    private static void DriveLikeACar(NavAgent a, float dt)
    {
        var want = new Vector2(a.chosen.X, a.chosen.Z);
        float wantSpeed = want.Length();
        var h = new Vector2(a.heading.X, a.heading.Z);
        float angle = 0f;
        if (wantSpeed > 1e-3f)
        {
            var d = want / wantSpeed;
            angle = MathF.Atan2(h.Y * d.X - h.X * d.Y, Vector2.Dot(h, d));
        }
        float off = MathF.Abs(angle);
        float target = wantSpeed;
        if (target > 0f)
        {
            // Ease off as the way turns away from the heading; crawl round at turn speed when it lies far off.
            float cos = MathF.Cos(MathF.Min(off, MathF.PI / 2));
            target *= MathF.Max(cos, 0.35f);
            if (off > 35f * MathX.Deg2Rad) target = MathF.Min(target, a.TurnSpeed);
            target = MathF.Max(target, MathF.Min(wantSpeed, 1f));
        }
        float accel = MathF.Max(a.Acceleration, 0f);
        // Done backing up: it stops before it drives forwards.
        if (a.forwardSpeed < 0f) a.forwardSpeed = 0f;
        // Brakes are stronger than the engine.
        float rate = target < a.forwardSpeed ? accel * 1.5f : accel;
        a.forwardSpeed = MathX.MoveTowards(a.forwardSpeed, target, rate * dt);
        float maxTurn = a.forwardSpeed / a.TurningRadius * dt;
        float turn = Math.Clamp(angle, -maxTurn, maxTurn);
        if (turn != 0f)
        {
            float c = MathF.Cos(turn), s = MathF.Sin(turn);
            // Turning about +Y by turn radians.
            h = new Vector2(h.X * c + h.Y * s, -h.X * s + h.Y * c);
            h = Vector2.Normalize(h);
            a.heading = new Vector3(h.X, 0f, h.Y);
        }
        a.velocity = a.heading * a.forwardSpeed;
        TrackBlocking(a, dt);
    }

    /// A car backing up: straight back along its heading at the chosen speed, its heading swinging to its backing
    /// side no faster than the turning radius allows (the wheels turned the other way, as a driver backs out).
    private static void BackLikeACar(NavAgent a, float dt)
    {
        a.backTime -= dt;
        float want = -new Vector2(a.chosen.X, a.chosen.Z).Length();
        a.forwardSpeed = MathX.MoveTowards(a.forwardSpeed, want, MathF.Max(a.Acceleration, 0f) * 1.5f * dt);
        // A positive turn swings the nose left, so the right side (+1) turns by a negative one.
        float turn = -MathF.Abs(a.forwardSpeed) / a.TurningRadius * dt * a.backTurn;
        var h = new Vector2(a.heading.X, a.heading.Z);
        float c = MathF.Cos(turn), s = MathF.Sin(turn);
        h = Vector2.Normalize(new Vector2(h.X * c + h.Y * s, -h.X * s + h.Y * c));
        a.heading = new Vector3(h.X, 0f, h.Y);
        a.velocity = a.heading * a.forwardSpeed;
    }

    private void MoveAlong(NavMesh navMesh, NavAgent a, float dt)
    {
        var step = a.velocity * dt;
        var corners = a.path.corners;
        if (a.HasPath && a.cornerIndex == corners.Count - 1 && a.StoppingDistance <= 0f && a.preferred == Vector3.Zero && !a.IsStopped)
        {
            // Arrived: the last of the braking speed must not carry the agent past the end.
            step = Vector3.Zero;
        }
        else if (a.HasPath && a.cornerIndex == corners.Count - 1 && a.StoppingDistance <= 0f)
        {
            var toEnd = corners[^1] - a.position;
            toEnd.Y = 0f;
            if (step.Length() >= toEnd.Length() && Vector3.Dot(step, toEnd) > 0f) step = toEnd;
        }
        if (step.LengthSquared() < 1e-12f) return;
        var target = a.position + step;
        PushOutOfObstacles(a, ref target);
        a.position = navMesh.MoveAlongSurface(a.polygon, a.position, target, a.AreaMask, out a.polygon);
    }

    private static void TrackBlocking(NavAgent a, float dt)
    {
        a.pushyTime = MathF.Max(0f, a.pushyTime - dt);
        float wanted = a.preferred.LengthSquared();
        bool held = wanted > 0.01f && a.velocity.LengthSquared() < wanted * 0.04f;
        if (held) a.blockedTime += dt;
        else a.blockedTime = 0f;
        if (a.blockedTime < BlockedPatience) return;
        a.blockedTime = 0f;
        a.pushyTime = PushyDuration;
    }

    /// Held is measured by where the agent got to, not by what it asked for: one pressing against a post or a
    /// mesh edge wants a speed and goes nowhere.
    private static void TrackHeld(NavAgent a, Vector3 from, float dt)
    {
        float wanted = a.preferred.LengthSquared();
        float movedSq = DistanceXZ(a.position, from) is var moved ? moved * moved / (dt * dt) : 0f;
        bool held = wanted > 0.01f && movedSq < wanted * 0.04f;
        a.goRoundTime = MathF.Max(0f, a.goRoundTime - dt);
        a.heldTime = held ? a.heldTime + dt : 0f;
        if (a.heldTime < (a.IsCarLike ? CarGoRoundPatience : GoRoundPatience)) return;
        a.heldTime = 0f;
        a.goRoundTime = GoRoundDuration;
        a.mayBackUp = true;
    }

    private static void WritePose(NavAgent a, float dt)
    {
        var owner = a.Owner;
        owner.Position = a.position + new Vector3(0f, a.BaseOffset, 0f);
        var v = a.velocity;
        if (a.IsCarLike)
        {
            if (a.UpdateRotation) owner.Rotation = MathX.LookRotation(a.heading);
            a.writtenRotation = owner.Rotation;
        }
        else if (a.UpdateRotation && v.X * v.X + v.Z * v.Z > 0.01f)
        {
            var look = MathX.LookRotation(new Vector3(v.X, 0f, v.Z));
            owner.Rotation = MathX.RotateTowards(owner.Rotation, look, a.AngularSpeed * dt);
        }
        a.writtenPosition = owner.Position;
        a.writtenPoseVersion = owner.PoseVersion;
    }

    internal static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
