using System.Collections;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The hero's camera routines: the follow-distance glide and the followed point's pitch.
public sealed partial class CustomPlayerController
{
    /// Units per second the follow distance glides at.
    private const float CamDistanceSpeed = 10f;

    /// Starts the follow-distance glide, replacing a running one so two glides never fight.
    public void StartLerpCamDistance(float dis)
    {
        StopRoutine(camRoutine);
        camRoutine = StartRoutine(LerpCamDistance(dis));
    }

    public IEnumerator LerpCamDistance(float dis)
    {
        while (_cameraController.Exists())
        {
            var cam = _cameraController;
            if (cam.maxFollowDistance == dis)
            {
                cam.maxFollowDistance = dis;
                yield break;
            }
            cam.maxFollowDistance = MathX.MoveTowards(cam.maxFollowDistance, dis, CamDistanceSpeed * Time.Delta);
            yield return null;
        }
    }

    public void ChangeCamerFollowPointRotOnX(float xValue)
    {
        if (!playerFollowPoint.Exists()) return;
        var e = playerFollowPoint.LocalEulerAngles;
        playerFollowPoint.LocalEulerAngles = new System.Numerics.Vector3(xValue, e.Y, e.Z);
    }
}
