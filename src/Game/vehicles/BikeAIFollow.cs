using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// A simple motorbike that its navigation agent carries round a route (the children of `WayPoints`, in order)
/// while its wheels spin.
public sealed class BikeAIFollow : Behaviour
{
    public NavAgent? navigationAgent;
    public SceneObject? WayPoints;
    public int currentWayPointNum;
    public SceneObject? frontWheel, rareWheel;

    protected override void OnFirstFrame() => navigationAgent = Get<NavAgent>();

    protected override void Update()
    {
        if (!navigationAgent.Exists()) return;
        if (navigationAgent.RemainingDistance <= navigationAgent.StoppingDistance)
        {
            if (!WayPoints.Exists() || WayPoints.ChildCount == 0) return;
            if (currentWayPointNum >= WayPoints.ChildCount || currentWayPointNum < 0) currentWayPointNum = 0;
            navigationAgent.SetDestination(WayPoints.GetChild(currentWayPointNum).Position);
            currentWayPointNum++;
            return;
        }
        // Degrees per frame about each wheel's axle; rolling forward turns it backwards about +X.
        float spin = -4f * navigationAgent.Speed;
        if (frontWheel.Exists()) frontWheel.LocalRotation *= MathX.Euler(spin, 0f, 0f);
        if (rareWheel.Exists()) rareWheel.LocalRotation *= MathX.Euler(spin, 0f, 0f);
    }
}
