using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// Holds a seated character's hands on the steering wheel and feet on the pedals (the hand and foot goals of its
/// animator, set every inverse-kinematics pass while `setIK` is on).
public sealed class DriveIkScript : Behaviour
{
    public Animator? animator;
    public bool setIK;
    public SceneObject? leftHandIK, rightHandIK, leftFootIK, rightFootIK;
    /// Never switch the targets on by itself (the animation keeps the limbs).
    public bool dontSetIk;
    /// The walking version of this character, for when it leaves the car.
    public SceneObject? myWalkingCharacter;

    protected override void OnEnabled()
    {
        var car = Owner.Root.Get<UsableVehicle>();
        if (car.Exists() && !ReferenceEquals(car.Owner, Owner)) provideIks(car);
    }

    protected override void OnFirstFrame()
    {
        if (!animator.Exists()) animator = Owner.Get<Animator>() ?? Owner.GetInChildren<Animator>();
    }

    /// Takes the driver's targets from the car this character sits in.
    public void provideIks()
    {
        var car = Owner.Root.Get<UsableVehicle>();
        if (car.Exists()) provideIks(car);
    }

    public void provideIks(UsableVehicle usableVehicle)
    {
        leftHandIK = usableVehicle.steeringIkLeft;
        rightHandIK = usableVehicle.steeringIkRight;
        leftFootIK = usableVehicle.FootIkLeft;
        rightFootIK = usableVehicle.FootIkRight;
        if (!dontSetIk) setIK = true;
    }

    protected override void OnInverseKinematics(int layer)
    {
        if (!setIK) return;
        if (!animator.Exists()) animator = Owner.Get<Animator>() ?? Owner.GetInChildren<Animator>();
        if (!animator.Exists() || !animator.Enabled) return;
        Hand(AvatarIKGoal.LeftHand, leftHandIK);
        Hand(AvatarIKGoal.RightHand, rightHandIK);
        Foot(AvatarIKGoal.LeftFoot, leftFootIK);
        Foot(AvatarIKGoal.RightFoot, rightFootIK);
    }

    private void Hand(AvatarIKGoal goal, SceneObject? target)
    {
        if (!target.Exists()) return;
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }

    private void Foot(AvatarIKGoal goal, SceneObject? target)
    {
        if (!target.Exists()) return;
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
    }
}
