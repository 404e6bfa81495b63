using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.People;

/// Developer's shortcuts for looking at falls: knocks down the walker nearest the player (or the camera), pushed
/// away from him as a kick would, or throws a nearby motorbike rider off his bike.
public static class DeveloperKnockDown
{
    private const float PushSpeed = 2.5f, PushLift = 0.6f;
    private static readonly List<CivilianGetHitRagdollBehaviour> found = [];

    public static CivilianGetHitRagdollBehaviour? NearestWalker()
    {
        var scene = Engine.Current?.Scenes.Active;
        if (scene is null) return null;
        var manager = GamePlayManager.instance;
        var from = manager.Exists() && manager.activePlayer.Exists() ? manager.activePlayer.Position
            : Camera.Main.Exists() ? Camera.Main.Owner.Position : Vector3.Zero;
        found.Clear();
        scene.FindAll(found);
        CivilianGetHitRagdollBehaviour? best = null;
        float bestDistance = float.MaxValue;
        foreach (var walker in found)
        {
            if (!walker.Exists() || walker.agentHasFallen || !walker.Owner.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(walker.Owner.Position, from);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = walker;
        }
        found.Clear();
        if (!best.Exists()) return null;
        var push = best.Owner.Position - from;
        push.Y = 0f;
        push = push.LengthSquared() > 1e-4f ? Vector3.Normalize(push) * PushSpeed : Vector3.Zero;
        best.GotHitOnRagdoll(false, false);
        best.Get<Ragdoll>()?.AddImpulseToAll(push + Vector3.UnitY * PushLift);
        Log.Info($"Knocked down {best.Owner.Name} at {best.Owner.Position}");
        return best;
    }

    /// How near the player a rider must be to be thrown off by `NearestRider`, in metres.
    public const float RiderReach = 30f;
    private static readonly List<Vehicles.BikeAnimation> riders = [];

    /// Throws the nearest rider still on his bike, within `RiderReach` of the player, off as a crash would.
    public static Vehicles.BikeAnimation? NearestRider()
    {
        var scene = Engine.Current?.Scenes.Active;
        var manager = GamePlayManager.instance;
        if (scene is null || !manager.Exists() || !manager.activePlayer.Exists()) return null;
        var from = manager.activePlayer.Position;
        riders.Clear();
        scene.FindAll(riders);
        Vehicles.BikeAnimation? best = null;
        float bestDistance = RiderReach * RiderReach;
        foreach (var rider in riders)
        {
            if (!rider.Exists() || rider.Owner.Parent is null || rider.playCrashOnce || !rider.Owner.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(rider.Owner.Position, from);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = rider;
        }
        riders.Clear();
        if (!best.Exists()) return null;
        string bike = best.BikeScript.Exists() ? best.BikeScript.Owner.Name : best.Owner.Root.Name;
        best.Crash();
        Log.Info($"Threw the rider of {bike} off at {best.Owner.Position}");
        return best;
    }
}
