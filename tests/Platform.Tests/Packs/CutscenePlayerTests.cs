/*
 * Checks how a cutscene player starts, runs, seeks, skips and stops, using one small scene in a
 * headless host. The fixture builds a player with a camera move, a prop switched on and off and
 * two named events, logs its events and stops, and leaves the root inactive. A test calls Show to
 * activate the root, which starts playback, then steps the host or calls the player and reads the
 * poses and logs.
 */
using System.Numerics;
using Skyline.Platform.Packs.Cutscene;

namespace Skyline.Platform.Tests.Packs;

public sealed class CutscenePlayerTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = new(4);
        public CutscenePlayer player = null!;
        public SceneObject cameraRig = null!, prop = null!;
        public readonly List<string> events = [];
        public readonly List<CutscenePlayer> stops = [];

        public Fixture(bool realTime = false)
        {
            host.Build(_ =>
            {
                var root = SceneObject.Create("Cutscene");
                player = root.Add<CutscenePlayer>();
                player.useRealTime = realTime;
                cameraRig = SceneObject.Create("Cam", root);
                prop = SceneObject.Create("Prop", root);
                player.Add(new PoseTrack(cameraRig)).Key(0f, Vector3.Zero, Quaternion.Identity).Key(4f, new Vector3(8, 0, 0), Quaternion.Identity);
                // The prop is hidden until 1 s, shown until 3 s and then hidden again. The pose
                // key at 4 s is the latest time set, and playback ends there.
                player.Add(new ActiveTrack(prop, false)).Key(1f, true).Key(3f, false);
                player.Event(0f, "Begin");
                player.Event(2f, "Bang");
                player.eventRaised += events.Add;
                player.stopped += stops.Add;
                root.SetActive(false);
            });
        }

        public void Show() => player.Owner.SetActive(true);
        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void It_starts_when_its_content_is_shown_and_stops_once_at_its_end_passing_itself()
    {
        using var f = new Fixture();
        Assert.False(f.player.isPlaying);
        f.Show();
        Assert.True(f.player.isPlaying);
        Assert.Equal(["Begin"], f.events);
        f.host.StepSeconds(2.5f);
        Assert.Equal(["Begin", "Bang"], f.events);
        Assert.True(f.prop.ActiveSelf);
        f.host.StepSeconds(2f);
        Assert.False(f.player.isPlaying);
        Assert.Equal([f.player], f.stops);
        Assert.Equal(8f, f.cameraRig.Position.X, 3);
        Assert.False(f.prop.ActiveSelf);
    }

    /// <summary>
    /// The pose eases between its keys: at 0.5 s the fraction u is 0.125, and 3u² - 2u³ =
    /// 0.04296875 times 8 m gives 0.34375, where a straight blend would give 1. Seeking to 2 s or
    /// beyond must not raise Bang.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.34375f, false)]
    [InlineData(2f, 4f, true)]
    [InlineData(3.5f, 7.65625f, false)]
    public void Every_track_is_a_function_of_time_so_a_seek_shows_that_moment(float t, float x, bool propShown)
    {
        using var f = new Fixture();
        f.Show();
        f.player.Seek(t);
        Assert.Equal(x, f.cameraRig.Position.X, 3);
        Assert.Equal(propShown, f.prop.ActiveSelf);
        Assert.Equal(["Begin"], f.events);
    }

    [Fact]
    public void A_skip_lands_on_the_end_without_its_events_and_stops()
    {
        using var f = new Fixture();
        f.Show();
        f.player.Skip();
        Assert.Equal(8f, f.cameraRig.Position.X, 3);
        Assert.Equal(["Begin"], f.events);
        Assert.Single(f.stops);
        // Skipping a player that has already stopped must not report a second stop.
        f.player.Skip();
        Assert.Single(f.stops);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void A_real_time_cutscene_runs_while_the_game_is_paused(bool realTime, float expectedTime)
    {
        using var f = new Fixture(realTime);
        Skyline.Platform.Time.Scale = 0f;
        f.Show();
        // 50 steps of 0.02 s make 1 s of real time, while a scale of 0 holds game time still.
        f.host.Step(50, 0.02f);
        Assert.Equal(expectedTime, f.player.time, 2);
    }
}
