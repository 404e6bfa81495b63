using System.Collections;
using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The manager's wanted level: the chase state the police read, the stars, the forced police car and the calls
/// that place a police car near the hero or end the chase.
public sealed partial class GamePlayManager : IStateHashed
{
    /// Seconds of game time between forced police cars while none chases.
    public const float ForcedPoliceCarSeconds = 5f;
    public const int MaxPoliceLevel = 4;
    private const float StarBlinkSeconds = 0.2f;
    private const int StarBlinkToggles = 6;
    private const float PoliceSpawnLift = 2f;

    /// The traffic spawner; its "SpawnPoliceVehicle" adds a police car to the traffic. Without one the forced car is
    /// skipped.
    public Behaviour? vehicleSpawner;
    public bool policeIsChasingPlayer;
    public bool policeSirenPlaying;
    public List<SceneObject?> policeVehiclesChasingPlayer = [];
    public int levelsOfPoliceChasing;
    public int numOfChasingVehicles;
    public int numOfWanderingChasingCops;
    public UIImage[] policeStars = [];
    public Sprite? activeStars, deactiveStars;
    public int policeAgentIsNearPlayerState;
    public float timeElapsedPoliceSpawn;
    public Routine? starBlinkCo;

    /// The chase state a replay must reach again (the cash and the rest of the saves are hashed as saved keys).
    public void AddToHash(ref StateHash hash)
    {
        hash.Add(policeIsChasingPlayer);
        hash.Add(levelsOfPoliceChasing);
        hash.Add(numOfChasingVehicles);
        hash.Add(numOfWanderingChasingCops);
        hash.Add(policeAgentIsNearPlayerState);
        hash.Add(timeElapsedPoliceSpawn);
    }

    /// Sets the wanted level and starts (or restarts) the chase; the newest star blinks.
    public void AlertPolice(int policeLevel)
    {
        levelsOfPoliceChasing = policeLevel;
        timeElapsedPoliceSpawn = 0f;
        policeIsChasingPlayer = true;
        DimStars();
        StopRoutine(starBlinkCo);
        starBlinkCo = StartRoutine(starBlinkCoRu(policeLevel - 1));
    }

    public IEnumerator starBlinkCoRu(int starNum)
    {
        for (int i = 0; i < levelsOfPoliceChasing && i < policeStars.Length; i++)
            if (policeStars[i].Exists()) policeStars[i].sprite = activeStars;
        for (int toggle = 0; toggle < StarBlinkToggles; toggle++)
        {
            yield return Wait.Seconds(StarBlinkSeconds);
            if ((uint)starNum >= (uint)policeStars.Length || !policeStars[starNum].Exists()) continue;
            var star = policeStars[starNum];
            star.sprite = star.sprite == activeStars ? deactiveStars : activeStars;
        }
    }

    /// Every frame outside the tutorial: a chase without a chasing police car gets one every five seconds.
    public void spawnPoliceVehiclesForcefully()
    {
        if (!policeIsChasingPlayer) return;
        timeElapsedPoliceSpawn += Time.Delta;
        if (timeElapsedPoliceSpawn < ForcedPoliceCarSeconds) return;
        timeElapsedPoliceSpawn = 0f;
        PurgeChasingVehicles();
        if (numOfChasingVehicles > 0 || numOfChasingVehicles >= levelsOfPoliceChasing) return;
        if (vehicleSpawner.Exists()) MessageDispatcher.Send(vehicleSpawner.Owner, "SpawnPoliceVehicle", EventArg.None);
    }

    /// Whether one more police car may join the chase: both the joined count and the list of chasing cars (dead
    /// entries dropped first) are below the wanted level.
    public bool CanPoliceVehicleJoinChase()
    {
        if (!policeIsChasingPlayer) return false;
        PurgeChasingVehicles();
        return numOfChasingVehicles < levelsOfPoliceChasing && policeVehiclesChasingPlayer.Count < levelsOfPoliceChasing;
    }

    /// Drops the entries whose car no longer exists, so a destroyed car never holds a place in the chase.
    public int PurgeChasingVehicles()
    {
        policeVehiclesChasingPlayer.RemoveAll(static v => !v.Exists());
        return policeVehiclesChasingPlayer.Count;
    }

    /// Places one police car on a road waypoint at a good distance from the player: 15 to 25 m, then 25 to 35 m
    /// behind the camera, then 35 to 45 m and 45 to 55 m anywhere, else any waypoint.
    public SceneObject? SpawnPoliceNearPlayer()
    {
        if (!wayPoints.Exists() || !activePlayer.Exists() || !policeVehicleToSpawn.Exists() || wayPoints.ChildCount == 0) return null;
        var chosen = FindPoliceWaypoint(15f, 25f, true, "Dis is <25 and >15")
            ?? FindPoliceWaypoint(25f, 35f, true, "Dis is <35 and >25")
            ?? FindPoliceWaypoint(35f, 45f, false, "Dis is <45 and >35")
            ?? FindPoliceWaypoint(45f, 55f, false, "Dis is <55 and >45");
        if (chosen is null)
        {
            chosen = wayPoints.GetChild(Rand.Range(0, wayPoints.ChildCount - 1));
            Log.Info("Randomly Spawned at the distance of " + Vector3.Distance(chosen.Position, activePlayer.Position));
        }
        return policeVehicleToSpawn.Copy(chosen.Position + Vector3.UnitY * PoliceSpawnLift, chosen.Rotation, null);
    }

    private SceneObject? FindPoliceWaypoint(float near, float far, bool behindCamera, string logLine)
    {
        for (int i = 0; i < wayPoints!.ChildCount; i++)
        {
            var point = wayPoints.GetChild(i);
            float distance = Vector3.Distance(point.Position, activePlayer!.Position);
            if (distance <= near || distance >= far) continue;
            if (behindCamera && !(activeCamera.Exists() && activeCamera.WorldToViewport(point.Position).Z < 0f)) continue;
            Log.Info(logLine);
            return point;
        }
        return null;
    }

    /// Ends the chase and clears the level; the chasing cars give up on their next update.
    public void LeavePlayerAlone()
    {
        policeIsChasingPlayer = false;
        for (int i = policeVehiclesChasingPlayer.Count - 1; i >= 0; i--)
        {
            if (policeVehiclesChasingPlayer[i].Exists()) Log.Info("Go Away Should Be true ....... ***********");
            policeVehiclesChasingPlayer.RemoveAt(i);
        }
        numOfWanderingChasingCops = 0;
        levelsOfPoliceChasing = 0;
        numOfChasingVehicles = 0;
        DimStars();
    }

    private void DimStars()
    {
        foreach (var star in policeStars)
            if (star.Exists()) star.sprite = deactiveStars;
    }
}
