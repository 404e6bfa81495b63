/*
 * Drives a car into a standing officer in the drive trial scene and checks that the shadow under
 * him follows the thrown body. The officer's walker and agent are off, so the blow alone moves
 * him, and the hips bone is compared with both his root position and the shadow on the ground
 * plane.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.People;
using Skyline.Game.Content.Textures;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;
using Skyline.Game.Tests.Play;

namespace Skyline.Game.Tests.Police;

public sealed class CityOfficerShadowTests
{
    /// <summary>
    /// In m/s: the speed to reach before the officer is placed, and the limit for the throttle
    /// afterwards. One step at 60 a second covers 20 / 60, about 0.33 m.
    /// </summary>
    private const float Speed = 20f;

    [Fact]
    public void A_knocked_down_officers_shadow_lies_under_his_body_not_where_he_stood()
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(5);
        host.Build(scene => { foreach (var _ in DriveTrialScene.Build(scene)) { } }, "GamePlay");
        host.Step(DriveTrialDirector.SeatFrame + 30);
        var car = host.Engine.Scenes.Active.Find("DriveTrialDirector")!.Get<DriveTrialDirector>()!.car!;
        host.Input.SetKey(Key.W, true);
        Assert.True(host.StepUntil(() => car.ForwardSpeed >= Speed, 900), $"the car never reached {Speed} m/s");

        var forward = car.Owner.Forward;
        var stood = car.Owner.Position + forward * 9f;
        var officer = CharacterTemplates.PoliceOfficer().Copy(stood, Quaternion.Identity).Get<CivillianWalk>()!;
        officer.Get<NavAgent>()!.Enabled = false;
        officer.Enabled = false;
        host.Step(1);
        officer.Owner.Position = stood - forward * (Speed / 60f);
        var ragdoll = officer.Get<CivilianGetHitRagdollBehaviour>()!;
        Assert.True(host.StepUntil(() =>
        {
            // Throttle only below the target speed, so the car holds about 20 m/s until the hit.
            host.Input.SetKey(Key.W, car.ForwardSpeed < Speed);
            return ragdoll.agentHasFallen;
        }, 120), "the car never knocked the officer down");
        host.Input.SetKey(Key.W, false);
        host.Step(150);

        var hips = officer.Get<HumanRig>()!.GetBone(HumanBone.Hips).Position;
        var shadow = officer.Owner.Find(BlobShadows.ObjectName)!.Position;
        float thrown = Vector2.Distance(new(hips.X, hips.Z), new(officer.Owner.Position.X, officer.Owner.Position.Z));
        // Without this the next check could pass on a body that never moved. Thrown over 0.4 m
        // with the shadow within 0.1 m of the hips, the shadow must have left his standing point
        // by over 0.3 m.
        Assert.True(thrown > 0.4f, $"the body lies only {thrown:F2} m from where he stood: the blow shows nothing");
        float off = Vector2.Distance(new(hips.X, hips.Z), new(shadow.X, shadow.Z));
        Assert.True(off < 0.1f, $"the officer lies {off:F2} m away from his own shadow");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
