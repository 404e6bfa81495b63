using System.Numerics;

namespace Skyline.Platform.Packs.Combat;

/// The root of an armed agent. Each frame it reads what it knows into a CombatState, every plan interval picks the
/// operator that fits (stand down, take a firing position, engage, take cover), and turns the operator's command
/// into the moves of its navigation agent, its aim and its gun. The visible body is a separate object that stands
/// where the agent stands while the agent's navigation is on (a fallen body lies where it fell).
public sealed class CombatAgent : Behaviour
{
    public NavAgent? navigationAgent;
    public CombatHealth? health;
    public CombatAnimation? combatAnimation;
    public CombatGun? gun;
    public CombatAim? aim;
    public SceneObject? body;

    public float eyeHeight = 1.5f, targetHeight = 1.1f;
    public float preferredRange = 12f, minRange = 5f, maxRange = 25f;
    public float runSpeed = 3.5f, strafeSpeed = 1.6f, strafeStep = 1.5f;
    public float coverRadius = 9f, coverSeconds = 3f;
    /// How near a target that is to be closed in on the agent comes.
    public float closeInDistance = 1.5f;
    public int candidates = 12;
    public float repickDistance = 4f;
    /// Plans are made this often, each agent at its own moment within the interval.
    public float planInterval = 0.5f;
    public float sightInterval = 0.1f;
    public float turnSpeed = 360f;
    public float meshSnap = 2f;

    public readonly CombatState state = new();
    public ICombatOperator? Current { get; private set; }

    private ICombatHooks? hooks;
    public ICombatHooks? Hooks
    {
        get => hooks;
        set
        {
            hooks = value;
            if (gun.Exists()) gun.hooks = value;
        }
    }

    private readonly StandDown standDown = new();
    private readonly TakeFiringPosition firingPosition = new();
    private readonly Engage engage = new();
    private readonly TakeCover cover = new();
    private readonly CloseIn closeIn = new();
    private float planTimer = -1f, sightTimer;
    private SceneObject? target;
    private Vector3? lastDestination;

    protected override void OnCreated()
    {
        navigationAgent ??= Owner.Get<NavAgent>();
        if (gun.Exists())
        {
            gun.hooks = hooks;
            if (gun.ignore.Length == 0) gun.ignore = [Owner, body];
        }
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        Sense(dt);
        if (planTimer < 0f) planTimer = Rand.Range(0f, planInterval);
        planTimer -= dt;
        // Losing the target is never waited for: the fire stops at once.
        if (planTimer <= 0f || Current is null || (!state.HasTarget && Current != standDown))
        {
            planTimer = planInterval;
            SwitchTo(Plan());
        }
        Apply(Current!.Update(this, state));
    }

    private void Sense(float dt)
    {
        target = hooks?.Target;
        state.Time = Time.Now;
        state.Position = Owner.Position;
        state.HasTarget = target.Exists() && (!health.Exists() || !health.IsDead);
        if (health.Exists())
        {
            state.Health = health.Fraction;
            state.SinceHurt = Time.Now - health.lastHurtTime;
        }
        if (!state.HasTarget)
        {
            state.TargetInSight = false;
            return;
        }
        state.TargetPosition = target!.Position;
        state.TargetDistance = Vector3.Distance(state.Position, state.TargetPosition);
        sightTimer -= dt;
        if (sightTimer > 0f) return;
        sightTimer = sightInterval;
        state.TargetInSight = state.TargetDistance <= maxRange && Sees(state.Position, state.TargetPosition);
    }

    private ICombatOperator Plan()
    {
        if (!state.HasTarget) return standDown;
        if (state.SinceHurt < coverSeconds) return cover;
        if (hooks is { CloseIn: true }) return closeIn;
        if (state.TargetInSight && state.TargetDistance <= maxRange) return engage;
        return firingPosition;
    }

    private void SwitchTo(ICombatOperator next)
    {
        if (ReferenceEquals(next, Current)) return;
        Current?.Stop(this);
        Current = next;
        next.Start(this, state);
    }

    /// Drives the navigation agent, the facing, the aim, the gun and the animation with one command.
    public void Apply(CombatCommand command)
    {
        var nav = navigationAgent;
        bool navigating = nav.Exists() && nav.Enabled && nav.IsOnNavMesh;
        if (navigating && nav is not null)
        {
            if (command.MoveTo is { } to)
            {
                if (lastDestination is not { } last || Vector3.Distance(last, to) > 0.3f || !nav.HasPath)
                {
                    nav.SetDestination(to);
                    lastDestination = to;
                }
                nav.Speed = command.MoveSpeed;
                nav.IsStopped = false;
            }
            else
            {
                nav.IsStopped = true;
                lastDestination = null;
            }
            nav.UpdateRotation = command.AimAt is null;
        }
        if (command.AimAt is { } aimAt && navigating)
        {
            var flat = aimAt - Owner.Position;
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-6f)
                Owner.Rotation = MathX.RotateTowards(Owner.Rotation, MathX.LookRotation(flat), turnSpeed * Time.Delta);
        }
        if (aim.Exists()) aim.aimPoint = aim.Enabled ? command.AimAt : null;
        if (gun.Exists())
        {
            gun.trigger = gun.Enabled && command.Fire && command.AimAt is not null;
            if (command.AimAt is { } point) gun.aimPoint = point;
        }
        float speed = navigating ? nav!.Velocity.Length() : 0f;
        if (combatAnimation.Exists()) combatAnimation.Show(speed, command.AimAt is not null);
    }

    /// The body stands where the agent stands while the agent navigates.
    protected override void AfterAnimation()
    {
        if (!body.Exists() || !navigationAgent.Exists() || !navigationAgent.Enabled) return;
        body.Position = Owner.Position;
        body.Rotation = Owner.Rotation;
    }

    /// Where the agent aims at the target: its chest.
    public Vector3 AimPointOf(CombatState s) => s.TargetPosition + Vector3.UnitY * targetHeight;

    /// The nearest point of the navigation mesh within a short reach of a point.
    public bool OnMesh(Vector3 point, out Vector3 onMesh)
    {
        onMesh = point;
        var mesh = Engine.Current?.Service<NavigationSystem>().Mesh;
        if (mesh is null || !mesh.TrySamplePosition(point, meshSnap, NavArea.AllAreas, out var hit)) return false;
        onMesh = hit.Position;
        return true;
    }

    /// Whether a ray from eye height at a standing point reaches the target's chest without striking anything
    /// but the agent himself or the target.
    public bool Sees(Vector3 standing, Vector3 targetPosition)
    {
        var from = standing + Vector3.UnitY * eyeHeight;
        var to = targetPosition + Vector3.UnitY * targetHeight;
        var dir = to - from;
        float left = dir.Length();
        if (left < 1e-4f) return true;
        dir /= left;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(from, dir, out var hit, left)) return true;
            var root = hit.Transform.Root;
            if (target.Exists() && root == target.Root) return true;
            if (root != Owner.Root && !(body.Exists() && root == body.Root)) return false;
            float step = hit.Distance + 0.05f;
            from += dir * step;
            left -= step;
            if (left <= 0f) return true;
        }
        return true;
    }
}
