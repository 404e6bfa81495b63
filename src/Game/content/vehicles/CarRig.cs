using Skyline.Platform;

namespace Skyline.Game.Content.Vehicles;

/// The named parts of a car template, gathered so the car's behaviours can be wired from them. Copies of the
/// template get their own parts (references inside the hierarchy follow the copy).
public sealed class CarRig : Behaviour
{
    public string bodyStyle = "";
    public bool isPoliceCar;
    public bool isDrivable;
    /// The other version of the same car: the drivable one for a traffic car and the traffic one for a drivable car.
    public SceneObject? trafficTwin;
    public SceneObject? drivableTwin;
    /// The car's own paint; swap its colour to repaint the car.
    public Material? paint;

    public SceneObject? body;
    public SceneObject? follow;
    public SceneObject? allAudioSources;
    public SceneObject? movingPoints;
    /// The ring of ground points round the car, in order, ending at the driver's door.
    public List<SceneObject> walkPoints = [];
    /// The stand point outside the driver's door.
    public SceneObject? destination;
    public SceneObject? camStopPos;
    public SceneObject? lights;
    public SceneObject? animatedPoliceLights;
    public SceneObject? leftDoor;
    public SceneObject? rightDoor;
    public SceneObject? DriverPos;
    public SceneObject? SecondPassengerPos;
    public SceneObject? steeringIkLeft;
    public SceneObject? steeringIkRight;
    public SceneObject? FootIkLeft;
    public SceneObject? FootIkRight;
    public SceneObject? passengerLeftHandIk;
    public SceneObject? passengerRightHandIk;
    public SceneObject? passengerLeftFootIk;
    public SceneObject? passengerRightFootIk;
    public SceneObject? drivableAdjustmentPos;
    public SceneObject? groundPos;
    public SceneObject? sphereCastPosPropHit;
    public SceneObject? mainPlayerMovePosInsideCar;
    public SceneObject? mainPlayerMovePosOutsideCar;
    public SceneObject? explosionParent;
    /// Front left, front right, rear left, rear right.
    public SceneObject[] wheels = [];
    public SceneObject? frontSensor;
    public SceneObject? rearMarker;

    /// A copy gets its own paint, so repainting one car leaves the others alone.
    protected override void OnCopied()
    {
        if (paint is null) return;
        var shared = paint;
        paint = shared.Clone();
        foreach (var renderer in Owner.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            var materials = renderer.Materials;
            for (int i = 0; i < materials.Length; i++)
                if (ReferenceEquals(materials[i], shared)) materials[i] = paint;
        }
    }
}
