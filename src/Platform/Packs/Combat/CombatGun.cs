using System.Numerics;

namespace Skyline.Platform.Packs.Combat;

/// A gun fired in bursts: while the trigger is held it fires a few rounds a short interval apart, then pauses.
/// Each round is a ray from the muzzle towards the aim point turned by a random spread, drawn as a brief trail;
/// what it strikes is told to the hooks.
public sealed class CombatGun : Behaviour
{
    public SceneObject? muzzle;
    public LineRenderer? trail;
    public float range = 35f, damage = 2f;
    public int roundsPerBurst = 3;
    public float roundInterval = 0.12f, burstPauseMin = 0.8f, burstPauseMax = 1.5f;
    public float spreadDegrees = 2.5f, trailSeconds = 0.05f;
    public int layerMask = Physics.DefaultRayLayers;
    /// Objects whose colliders the rounds pass through (the shooter's own body and root).
    public SceneObject?[] ignore = [];
    public ICombatHooks? hooks;

    public bool trigger;
    public Vector3 aimPoint;

    public int shotsFired;
    /// The gun is between bursts; the agent strafes then.
    public bool Pausing => pause > 0f;
    public event Action? Fired;

    private int roundsLeft;
    private float roundTimer, pause, trailTimer;

    protected override void Update()
    {
        float dt = Time.Delta;
        if (trailTimer > 0f && (trailTimer -= dt) <= 0f && trail.Exists()) trail.Enabled = false;
        if (pause > 0f) pause -= dt;
        if (roundTimer > 0f) roundTimer -= dt;
        if (!trigger || pause > 0f || roundTimer > 0f) return;
        if (roundsLeft <= 0) roundsLeft = Math.Max(1, roundsPerBurst);
        FireRound();
        roundsLeft--;
        if (roundsLeft > 0) roundTimer = roundInterval;
        else pause = Rand.Range(burstPauseMin, burstPauseMax);
    }

    private void FireRound()
    {
        var from = muzzle.Exists() ? muzzle.Position : Owner.Position + Vector3.UnitY * 1.4f;
        var to = aimPoint - from;
        if (to.LengthSquared() < 1e-6f) return;
        var dir = Spread(Vector3.Normalize(to));
        shotsFired++;
        var end = from + dir * range;
        if (Cast(from, dir, out var hit))
        {
            end = hit.Point;
            hooks?.OnShotHit(hit, damage);
        }
        if (trail.Exists())
        {
            trail.SetPositions(from, end);
            trail.Enabled = true;
            trailTimer = trailSeconds;
        }
        Fired?.Invoke();
    }

    private Vector3 Spread(Vector3 dir)
    {
        if (spreadDegrees <= 0f) return dir;
        var side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, dir);
        float yaw = Rand.Range(-spreadDegrees, spreadDegrees) * MathF.PI / 180f;
        float pitch = Rand.Range(-spreadDegrees, spreadDegrees) * MathF.PI / 180f;
        return Vector3.Normalize(dir + side * MathF.Tan(yaw) + up * MathF.Tan(pitch));
    }

    /// The first hit along the ray that is not one of the ignored objects.
    private bool Cast(Vector3 from, Vector3 dir, out RayHit hit)
    {
        float left = range;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(from, dir, out hit, left, layerMask)) return false;
            if (!Ignored(hit)) return true;
            float step = hit.Distance + 0.05f;
            from += dir * step;
            left -= step;
            if (left <= 0f) return false;
        }
        hit = default;
        return false;
    }

    private bool Ignored(RayHit hit)
    {
        foreach (var own in ignore)
            if (own.Exists() && (hit.Root == own.Root || hit.Transform == own || hit.Transform.Root == own)) return true;
        return false;
    }

    protected override void OnDisabled()
    {
        trigger = false;
        roundsLeft = 0;
        if (trail.Exists()) trail.Enabled = false;
    }
}
