/*
 * Plays the bank robbery scene on a headless host and judges it by what is on screen. One test
 * stops the cutscene at chosen moments and checks by angles and rays which robbers the camera can
 * see. The other drives the fight through InputDriver: each frame it picks the nearest living
 * robber, turns the view towards him, shoots once aimed, and notes the counter's text. Both reset
 * the shared statics before they create the host and load the scene.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Missions;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Doors;

/// The bank robbery played as a new player would, with the keys and the pointer only: skip the cutscene, pick the
/// pistol, put the crosshair on a robber who still stands and hold the button.
public sealed class BankRobberyPlayTests
{
    /// <summary>
    /// Gives null both when no text has that name and when its object is hidden, so a null result
    /// means the player does not see it.
    /// </summary>
    private static UIText? Shown(string name)
    {
        var texts = new List<UIText>();
        Engine.Require().Scenes.Active.FindAll(texts);
        return texts.FirstOrDefault(t => t.Owner.Name == name && t.Owner.ActiveInHierarchy);
    }

    /// From the robbers' burst through the door to the end, the cutscene's camera keeps most of them in view, with
    /// no column or wall between it and them.
    [Theory]
    [InlineData(3.3f)]
    [InlineData(3.6f)]
    [InlineData(5f)]
    [InlineData(7f)]
    [InlineData(10f)]
    [InlineData(11.8f)]
    public void The_cutscene_frames_the_robbers(float at)
    {
        PlayFixture.ResetStatics();
        using var host = new HeadlessHost(1);
        GameScenes.RegisterAll();
        host.Load(BankScene.RobberyName);
        host.StepSeconds(at);
        var cutscene = host.Engine.Scenes.Active.Find("RobberyCutScene")!;
        var eye = cutscene.Find("CutSceneCam")!;
        float fov = eye.Get<Camera>()!.FieldOfView;
        var hits = new List<RayHit>();
        var seen = new List<string>();
        for (int r = 0; r < BankScene.Robbers; r++)
        {
            var chest = cutscene.Find($"Robber Actor {r}")!.Position + new Vector3(0, 1.2f, 0);
            // The line to the robber is made unit length and turned into the camera's own axes,
            // where forward is -Z. The two angles then follow from Atan2: with a field of view of
            // 60 degrees a robber may stand up to 30 degrees above or below the middle and 51
            // degrees to either side.
            var to = chest - eye.Position;
            float distance = to.Length();
            var local = eye.InverseTransformDirection(to / distance);
            // In front and inside the picture (the frame is wider than it is high).
            bool inFrame = local.Z < 0f && MathF.Abs(MathF.Atan2(local.Y, -local.Z)) * MathX.Rad2Deg < fov / 2f
                && MathF.Abs(MathF.Atan2(local.X, -local.Z)) * MathX.Rad2Deg < fov * 0.85f;
            // The ray stops 0.4 short of the chest, so a hit means something stands between camera
            // and robber and not the robber's own body.
            Physics.RaycastAll(eye.Position, to / distance, distance - 0.4f, Physics.DefaultRayLayers, hits);
            if (inFrame && hits.Count == 0) seen.Add($"Robber {r}");
        }
        Assert.True(seen.Count >= 3, $"at {at} s the cutscene showed only {string.Join(", ", seen)} (camera at {eye.Position}, looking {eye.Forward})");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_new_player_with_the_pistol_takes_down_the_robbers_and_is_paid(int seed)
    {
        PlayFixture.ResetStatics();
        using var host = new HeadlessHost(seed);
        GameScenes.RegisterAll();
        host.Load(BankScene.RobberyName);
        var driver = new InputDriver(host.Input);
        driver.PointAt(host.Input.ScreenSize / 2f);
        // Input is applied before every single step, so taps, holds and drags reach the game frame
        // by frame. Stepping the host directly would leave the driver's queued input behind.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                driver.Apply();
                host.Step(1);
            }
        }
        var banks = new List<BankManager>();
        // Inactive objects are searched too, so the manager is found even if its object is
        // switched off while the cutscene plays.
        host.Engine.Scenes.Active.FindAll(banks, includeInactive: true);
        var bank = banks[0];
        // Read before the fight, because the reward is checked as a difference from this sum.
        int cash = PrefsStore.GetInt(PrefsKeys.Cash);

        // After 60 frames, one second, the cutscene is still running and no objective may show;
        // Enter then skips it.
        Run(60);
        Assert.Null(Shown("Objective"));
        driver.Tap(Key.Enter);
        Run(30);
        Assert.True(Shown("Objective")?.text == RobberyObjective.Objective, "no objective on the screen once the robbers turned on the hero");
        Assert.Equal("4 robbers left", Shown("RobbersLeft")?.text);
        // Q opens the weapon bar and 1 picks the pistol; the frames between let each key take
        // effect before the next.
        driver.Tap(Key.Q);
        Run(5);
        driver.Tap(Key.Digit1);
        Run(30);

        var hero = CustomPlayerController.instance!;
        var eye = hero._cameraController!.cam!.Owner;
        var counts = new List<string>();
        // At 60 frames a second this allows 5400 frames, 90 s, and it ends early once the reward
        // panel shows.
        for (int frame = 0; frame < 60 * 90 && !bank.rewardEarned!.Owner.ActiveInHierarchy; frame++)
        {
            // A text is added only when it differs from the last one, so hundreds of frames with
            // "3 robbers left" leave one entry.
            if (Shown("RobbersLeft")?.text is { } left && (counts.Count == 0 || counts[^1] != left)) counts.Add(left);
            // The nearest robber still on his feet, as the player sees them.
            SceneObject? target = null;
            float nearest = float.MaxValue;
            foreach (var robber in bank.enemies)
            {
                // Robbers who are gone, hidden or without health are passed over, or the aim would
                // stay on a fallen one.
                if (!robber.Exists() || !robber.ActiveInHierarchy || robber.Get<CivillianWalk>()!.CivilianHp <= 0) continue;
                float d = Vector3.Distance(robber.Position, hero.Owner.Position);
                if (d < nearest) (nearest, target) = (d, robber);
            }
            if (target is not null)
            {
                // The pointer drags the view until the crosshair (the screen's centre) is on his chest.
                var to = target.Position + new Vector3(0, 1.2f, 0) - eye.Position;
                var f = eye.Forward;
                // Wrapping picks the shorter way round: from a heading of 170 to one of -170 the
                // plain difference is -340, which becomes a turn of 20 degrees.
                float yaw = MathX.WrapAngle180((MathF.Atan2(-to.X, -to.Z) - MathF.Atan2(-f.X, -f.Z)) * MathX.Rad2Deg);
                // The target's elevation less the view's own. Asin gives the latter from the Y of
                // the forward direction, which must have unit length.
                float pitch = (MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) - MathF.Asin(f.Y)) * MathX.Rad2Deg;
                // The drag is three times the error and at most 40, so errors above about 13
                // degrees turn at full rate and smaller ones slow down instead of swinging past.
                driver.DragLook(new Vector2(Math.Clamp(-yaw * 3f, -40, 40), Math.Clamp(-pitch * 3f, -40, 40)), 1);
                // Shots are fired only within 3 degrees sideways and 6 up or down; the hold is
                // asked for again on each aimed frame.
                if (MathF.Abs(yaw) < 3f && MathF.Abs(pitch) < 6f) driver.Hold(MouseButton.Left, 2);
            }
            Run(1);
        }

        Assert.True(bank.rewardEarned!.Owner.ActiveInHierarchy, $"the robbery was not won in 90 s: {string.Join(", ", counts)}");
        Assert.Equal(cash + BankManager.Reward, PrefsStore.GetInt(PrefsKeys.Cash));
        Assert.True(hero.PlayerHealth > 0f);
        // The exact list proves that the counter fell one at a time, skipped no number and changed
        // to the singular for the last robber.
        Assert.Equal(["4 robbers left", "3 robbers left", "2 robbers left", "1 robber left"], counts);
        Assert.Null(Shown("Objective"));
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
