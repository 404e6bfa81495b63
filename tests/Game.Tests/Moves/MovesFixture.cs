using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.Moves;

/// A flat ground with the play loop attached and the hero at the origin facing -Z; the test adds what it needs.
public sealed class MovesFixture
{
    public HeadlessHost Host { get; }
    public GamePlayRig Rig { get; private set; } = null!;
    public CustomPlayerController Hero => Rig.hero;
    public GamePlayManager Manager => Rig.manager;
    public SceneObject Body => Rig.hero.Owner;

    public MovesFixture(Action? extra = null)
    {
        PlayFixture.ResetStatics();
        Host = new HeadlessHost(11);
        Host.Build(scene =>
        {
            var ground = PlayFixture.Box(null, "Ground", new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600), "Untagged");
            GamePlayManager.isEnteredFromMainMenu = true;
            var layout = new GamePlayLayout { playerStart = new PlacePose(Vector3.Zero, 0f) };
            Rig = GamePlaySceneSetup.Attach(scene, layout);
            extra?.Invoke();
        });
        Host.Step(12);
    }

    /// Replaces the camera-borne aiming point by a fixed one, so the aim does not depend on where the camera swung.
    public SceneObject AimFrom(Vector3 origin, Vector3 direction)
    {
        var aim = SceneObject.Create("TestAim");
        aim.Position = origin;
        aim.Rotation = MathX.LookRotation(direction);
        Hero.rayCastPointForRope = aim;
        return aim;
    }

    /// A walker stand-in with a "Civilian" capsule on its root and a ragdoll body as its first child.
    public static WalkerStandIn Walker(Vector3 at, int hp = 100)
    {
        var root = SceneObject.Create("Walker");
        root.Tag = "Civilian";
        root.Position = at;
        var capsule = root.Add<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        root.Add<RBConstraints>().getKickValue = 4f;
        var hips = SceneObject.Create("Hips", root);
        hips.LocalPosition = new Vector3(0, 1f, 0);
        var body = hips.Add<PhysicsBody>();
        body.IsKinematic = false;
        body.UseGravity = false;
        hips.Add<RBConstraints>().getKickValue = 4f;
        var walker = root.Add<WalkerStandIn>();
        walker.hp = hp;
        walker.hipsBody = body;
        return walker;
    }
}

/// Records what blows do to a walker.
public sealed class WalkerStandIn : Behaviour, IMeleeTarget, IRagdollOnHit
{
    public int hp = 100;
    public int hits, ragdolls, decals, screams;
    public PhysicsBody? hipsBody;

    public int CivilianHp => hp;
    public void GetHit(int Damage, bool shouldPlayDamageAnim, bool fireDamage) { hits++; hp -= Damage; }
    public void PlayDecal(Vector3 hit, SceneObject? parent) => decals++;
    public void PlayScreams() => screams++;
    public void GotHitOnRagdoll(bool hitByVehicle, bool isPlayerVehicle) => ragdolls++;
}
