/*
 * Checks five small display behaviours one at a time, each in a bare HeadlessHost with just the
 * objects it needs. The tests build their objects, step a chosen number of frames or seconds, and
 * read the result from the component or its label. What they pin down is which clock a behaviour
 * follows: typing and the loading bar go on while Time.Scale is zero, the frame-rate display
 * ignores such frames, and the colour pulse and the turn are checked by the frame count.
 * Time.Scale is static, so a test that depends on it sets it itself.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Doors;

public sealed class SmallBehaviourTests
{
    [Fact]
    public void A_typing_text_takes_its_delay_per_character_in_real_time_even_paused()
    {
        using var host = new HeadlessHost(3);
        UIText? label = null;
        host.Build(_ =>
        {
            var canvas = UIBuild.Canvas();
            label = UIBuild.Text(canvas.Owner, "Line", new string('x', 40));
            // Switched off before the effect is added, so that typing starts only with the
            // activation below, once the clock has been stopped.
            label.Owner.SetActive(false);
            label.Owner.Add<TypingEffect>().delay = 0.05f;
        });
        Time.Scale = 0f;
        label!.Owner.SetActive(true);
        Assert.Equal("", label.text);
        host.StepSeconds(1f, 0.01f);
        // 1 s at 0.05 s a character gives 20; 19 is accepted because the last one may fall a frame
        // later. At 1.9 s there are at most 38 of the 40, and at 2.05 s the full 2 s have passed.
        Assert.InRange(label.text.Length, 19, 20);
        host.StepSeconds(0.9f, 0.01f);
        Assert.True(label.text.Length < 40);
        host.StepSeconds(0.15f, 0.01f);
        Assert.Equal(40, label.text.Length);
    }

    [Fact]
    public void The_loading_bar_fills_over_the_wait_in_real_time_then_follows_the_background_build()
    {
        using var host = new HeadlessHost(3);
        SceneRegistry.Register("SlowBuild", _ => Steps());
        static IEnumerable<float> Steps()
        {
            // Each yielded value is the share of the build that is done.
            yield return 0.2f;
            yield return 0.6f;
        }
        SceneObject? loading = null;
        host.Build(_ => loading = DoorPrompt.BuildLoading(UIBuild.Canvas().Owner));
        var fill = loading!.Get<LoadingScreenBar>()!.fill!;
        Time.Scale = 0f;
        loading.SetActive(true);
        host.StepSeconds(1f, 0.01f);
        // A quarter after 1 s means that the wait's share of the bar, which is one half, is filled
        // in 2 s; the next 1.5 s run past that, and the bar has to stop there.
        Assert.InRange(fill.fillAmount, 0.24f, 0.26f);
        host.StepSeconds(1.5f, 0.01f);
        Assert.Equal(LoadingScreenBar.WaitShare, fill.fillAmount, 3);
        // Shown again, it starts empty.
        loading.SetActive(false);
        loading.SetActive(true);
        Assert.Equal(0f, fill.fillAmount);

        host.Engine.Scenes.LoadAsync("SlowBuild");
        // A frame shows how far the build had come at the end of the one before.
        host.Step(2);
        // The build fills the other half: 0.5 + 0.5 × 0.2 = 0.6, and after the next step 0.5 + 0.5
        // × 0.6 = 0.8.
        Assert.Equal(0.6f, fill.fillAmount, 3);
        host.Step(1);
        Assert.Equal(0.8f, fill.fillAmount, 3);
    }

    [Fact]
    public void The_colour_pulse_reaches_each_colour_exactly_on_the_nineteenth_frame_and_turns_back()
    {
        using var host = new HeadlessHost(3);
        MeshRenderer? renderer = null;
        host.Build(_ =>
        {
            var obj = SceneObject.Create("Pulse");
            renderer = MeshRenderer.Attach(obj, MeshFactory.Box(Vector3.One), new Material("m", Color.White));
            var pulse = obj.Add<LerpColor>();
            pulse.meshRenderer = renderer;
            pulse.fromColor = Color.Black;
            pulse.toColor = Color.White;
        });
        // Entry 0 is read before the loop steps, so entry 18 is the nineteenth value. From black
        // to white, the red channel alone shows how far the pulse has come.
        var seen = new List<float> { renderer!.Material!.Color.R };
        for (int i = 0; i < 40; i++)
        {
            host.Step(1);
            seen.Add(renderer.Material!.Color.R);
        }
        Assert.Equal(0.1f, seen[0], 4);
        Assert.True(seen[17] < 1f);
        // Compared without a tolerance: the pulse must land on the colour itself. Nineteen frames
        // later, at entry 37, it must be exactly back at the first one.
        Assert.Equal(1f, seen[18]);
        Assert.True(seen[19] < 1f && seen[19] > 0.85f);
        Assert.Equal(0f, seen[37]);
    }

    [Fact]
    public void The_frame_rate_display_skips_frames_without_time()
    {
        using var host = new HeadlessHost(3);
        UIText? text = null;
        FpsChecker? fps = null;
        host.Build(_ =>
        {
            text = UIBuild.Text(UIBuild.Canvas().Owner, "Fps", "");
            fps = text.Owner.Add<FpsChecker>();
            fps.fpsText = text;
        });
        Time.Scale = 0f;
        host.Step(30, 1f / 50f);
        Assert.Equal(0, fps!.frames);
        // Dividing by a frame time of zero would leave infinity or NaN in the sum and spoil later
        // averages.
        Assert.False(float.IsInfinity(fps.accum) || float.IsNaN(fps.accum));
        Time.Scale = 1f;
        host.Step(20, 1f / 50f);
        Assert.Equal("Fps 50", text!.text);
    }

    [Theory]
    [InlineData(30, 90f)]
    [InlineData(60, 180f)]
    public void A_fixed_turn_per_frame_turns_faster_at_a_higher_frame_rate(int framesPerSecond, float degreesInOneSecond)
    {
        using var host = new HeadlessHost(3);
        SceneObject? spinner = null;
        host.Build(_ =>
        {
            spinner = SceneObject.Create("Spinner");
            spinner.Add<RotateObject>().RotateAngle = new Vector3(0, 3f, 0);
        });
        var start = spinner!.EulerAngles.Y;
        host.Step(framesPerSecond, 1f / framesPerSecond);
        // DeltaAngle is signed, so a half turn may come back as -180; adding 360 makes it the
        // expected 180. At 3 degrees a frame, 30 frames give 90.
        Assert.Equal(degreesInOneSecond, MathX.DeltaAngle(start, spinner.EulerAngles.Y) is var d && d < 0 ? d + 360f : d, 1);
    }
}
