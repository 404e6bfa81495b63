using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// What a blow needs of a walker: its hit points, the hit itself, its blood decal and its screams. The walker
/// behaviour implements it; the hero's fists and foot find it on the struck collider's root.
public interface IMeleeTarget
{
    int CivilianHp { get; }
    void GetHit(int Damage, bool shouldPlayDamageAnim, bool fireDamage);
    void PlayDecal(Vector3 hit, SceneObject? parent);
    void PlayScreams();
}

/// A walker's switch into its ragdoll when struck.
public interface IRagdollOnHit
{
    void GotHitOnRagdoll(bool hitByVehicle, bool isPlayerVehicle);
}

/// A police officer who lies down when kicked and gets up after getUpTime seconds.
public interface IKnockDownOnHit
{
    float getUpTime { get; set; }
    bool shouldGetUpNow { get; set; }
}
