using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.People;

/// An armed walker's bullet: it flies straight for 2 s and ends at the first collider it touches, hurting the hero
/// or the car it reaches.
public sealed class CivilianBullet : Behaviour
{
    /// Launch speed in metres per second at the reference frame of a 60 Hz display (the launch is speed x frame x 2).
    public float speed = 900f;
    public SceneObject? impactblood, impactconcrete, impactCarhit;
    public PhysicsBody? rb;

    public const float LifeSeconds = 2f;
    public const int Damage = 2;
    /// The launch is scaled by one frame of a 60 Hz display, whatever the real frame time, so a bullet flies as
    /// fast at 30 frames per second as at 144.
    public const float LaunchFrame = 1f / 60f;

    protected override void OnEnabled()
    {
        Owner.Destroy(LifeSeconds);
        rb ??= Owner.Get<PhysicsBody>();
        if (rb.Exists()) rb.Velocity += Owner.Forward * (speed * LaunchFrame * 2f);
    }

    protected override void OnFirstFrame() => rb ??= Owner.Get<PhysicsBody>();

    protected override void OnTriggerEnter(Collider other)
    {
        // Trigger volumes (doors, crossings, hit boxes) are not in a bullet's way.
        if (Owner.IsDestroyed || other.IsTrigger) return;
        var obj = other.Owner;
        if (obj.Tag == CivillianWalk.PlayerTag)
        {
            Decal(impactblood, other);
            var manager = GamePlayManager.instance;
            var player = manager.Exists() ? manager.activePlayer : null;
            var hero = player.Exists() ? player.Get<CustomPlayerController>() : null;
            // While the hero drives, the active player is his car: the bullet hits the car.
            if (hero.Exists()) hero.GetHit(Damage);
            else if (player.Exists() && (player.Get<UsableVehicle>() ?? obj.Root.Get<UsableVehicle>()) is { } driven && driven.Exists())
                driven.GetHit(Damage);
        }
        else if (obj.Layer == Layers.Vehicles)
        {
            Decal(impactCarhit, other);
            if (obj.Root.TryGet<UsableVehicle>(out var car)) car.GetHit(Damage);
        }
        Owner.Destroy();
    }

    private void Decal(SceneObject? template, Collider at)
    {
        if (!template.Exists()) return;
        var point = at.ClosestPoint(Owner.Position);
        var decal = template.Copy(point, Quaternion.Identity, at.Owner);
        decal.Rotation = decal.Rotation * MathX.Euler(0f, Rand.Range(-90, 89), 0f);
    }
}
