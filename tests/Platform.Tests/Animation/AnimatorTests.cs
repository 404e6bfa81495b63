/*
 * Plays small controllers on a test character and checks state names, arm angles and received
 * events after a set number of frames. The helpers build a controller, Character attaches it to a
 * rigged object in a headless host, and Step then drives playback by a given frame time. Arm clips
 * hold or sweep a known angle, so the angle read from a bone tells which state or layer won and by
 * how much. Parameters and Play calls made between steps show their effect on a state or pose
 * after the next Step.
 */
using System.Numerics;
using Skyline.Platform;
using static Skyline.Platform.Tests.Animation.AnimationFixture;

namespace Skyline.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Low holds the arms at 0 degrees and High at 90, so the arm angle divided by 90 is the share
    /// of High in the pose. Low is added first and is therefore the state a fresh animator starts
    /// in. There are no transitions here; tests that need one add it before handing the controller
    /// to Character.
    /// </summary>
    private static AnimatorController TwoStates()
    {
        var c = new AnimatorController("test");
        c.AddBool("Go").AddFloat("Speed").AddInt("Punch");
        var layer = c.AddLayer("Base Layer");
        layer.AddState("Low", ArmAt("low", 0f));
        layer.AddState("High", ArmAt("high", 90f));
        return c;
    }

    /// <summary>
    /// The fade lasts 1 s and a frame 0.1 s, so n frames give High a weight of n / 10: 3 frames
    /// give 0.3 * 90 = 27 degrees. The 14 frame row runs past the end and must stay at 90 instead
    /// of overshooting.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 27f)]
    [InlineData(5, 45f)]
    [InlineData(8, 72f)]
    [InlineData(10, 90f)]
    [InlineData(14, 90f)]
    public void Cross_fade_moves_linearly_over_its_fixed_time(int frames, float expectedDegrees)
    {
        var (host, animator, _) = Character(TwoStates());
        // One frame in Low first, so the fade starts from a state that is already playing.
        host.Step(1, 0.1f);
        animator.CrossFadeInFixedTime("High", 1f);
        host.Step(frames, 0.1f);
        Assert.InRange(LeftArmAngle(animator), expectedDegrees - 0.5f, expectedDegrees + 0.5f);
    }

    /// <summary>
    /// Event times are fractions of the clip, not seconds: the two steps lie at a quarter and three
    /// quarters of a cycle whatever its length. The arms are keyed away from rest at half a cycle,
    /// so a playing clip also shows on the bones.
    /// </summary>
    private static AnimatorController Stepping(float seconds)
    {
        var c = new AnimatorController("steps");
        var clip = Clip.Loop("walk", seconds).Key(0f, Pose.Stand).Key(0.5f, Pose.Stand.Arms(forward: 20f))
            .Event(0.25f, "Step").Event(0.75f, "Step").Build();
        c.AddLayer("Base Layer").AddState("Walk", clip);
        return c;
    }

    /// <summary>
    /// The expected count is the number of event points (0.25, 0.75, 1.25 and so on) reached after
    /// dt * frames / 0.08 cycles. Two frames of 0.06 s reach 1.5 cycles and pass 0.25, 0.75 and
    /// 1.25, which makes 3. One frame of 0.1 s ends at 1.25 cycles, so an event lying at the end of
    /// the frame counts.
    /// </summary>
    [Theory]
    // A cycle of 0.08 s, so that even the frame passing more than a cycle stays within the longest frame.
    [InlineData(0.004f, 19, 2)]  // 0.95 of a cycle, small frames
    [InlineData(0.04f, 1, 1)]    // one frame jumps half a cycle
    [InlineData(0.1f, 1, 3)]     // one frame passes both events and the loop's end
    [InlineData(0.06f, 2, 3)]    // the wrap falls inside a frame
    [InlineData(0.08f, 5, 10)]   // exactly five cycles
    public void An_event_fires_once_each_time_playback_passes_it(float dt, int frames, int expected)
    {
        var (host, _, probe) = Character(Stepping(0.08f));
        host.Step(frames, dt);
        Assert.Equal(expected, probe.received.Count);
    }

    [Fact]
    public void Both_states_of_a_cross_fade_fire_their_events()
    {
        var c = new AnimatorController("fade");
        var layer = c.AddLayer("Base Layer");
        layer.AddState("A", Clip.Loop("a", 1f).Key(0f, Pose.Stand).Event(0.5f, "Step").Build());
        layer.AddState("B", Clip.Once("b", 1f).Key(0f, Pose.Stand).Event(0.2f, "Swing").Build());
        var (host, animator, probe) = Character(c);
        // Four frames bring A to 0.4, just short of its event at 0.5. The next three take A to
        // about 0.7 and B to about 0.3 while the 0.5 s fade is still running, so both events fall
        // inside the fade.
        host.Step(4, 0.1f);
        animator.CrossFadeInFixedTime("B", 0.5f);
        host.Step(3, 0.1f);
        // Sorted before comparing, so the test does not depend on which state delivers its event
        // first.
        Assert.Equal(["Step", "Swing"], probe.received.Order());
    }

    [Fact]
    public void Events_carry_their_argument()
    {
        var c = new AnimatorController("arg");
        c.AddLayer("Base Layer").AddState("Punch", Clip.Once("p", 0.5f).Key(0f, Pose.Stand).Event(0.4f, "Hit", EventArg.Of(3)).Build());
        var (host, _, probe) = Character(c);
        // Runs 1.5 s, three times the clip's length, so a single entry also shows that a clip
        // played once does not fire again after its end. The event name selects the probe's method
        // and the 3 arrives as its parameter.
        host.Step(30, 0.05f);
        Assert.Equal(["Hit3"], probe.received);
    }

    /// <summary>
    /// The base layer holds both arms at 30 degrees and the upper one at 90. An arm inside the mask
    /// should read 30 + 60 * layerWeight, and an arm outside it 30.
    /// </summary>
    private static AnimatorController Layered(float layerWeight, BoneMask mask)
    {
        var c = new AnimatorController("layers");
        c.AddLayer("Base Layer").AddState("Base", ArmAt("base", 30f));
        c.AddLayer("Upper", layerWeight, mask).AddState("Wave", ArmAt("wave", 90f));
        return c;
    }

    [Fact]
    public void A_layer_at_weight_zero_changes_nothing()
    {
        var (host, animator, _) = Character(Layered(0f, BoneMask.All));
        host.Step(3);
        // The tolerance is tight because the layers differ by 60 degrees: a leaked weight of only
        // 0.002 would already shift the arm by 0.12 and fail.
        Assert.InRange(LeftArmAngle(animator), 29.9f, 30.1f);
        Assert.InRange(RightArmAngle(animator), 29.9f, 30.1f);
    }

    [Fact]
    public void A_layer_blends_over_the_ones_below_by_its_weight()
    {
        var (host, animator, _) = Character(Layered(0.5f, BoneMask.All));
        host.Step(3);
        // Halfway from 30 to 90 is 60. Adding half of the upper pose on top of the base would give
        // 75 instead, so the range tells blending from adding.
        Assert.InRange(LeftArmAngle(animator), 59.5f, 60.5f);
    }

    [Fact]
    public void A_bone_mask_confines_a_layer_to_its_bones()
    {
        // The wave clip raises both arms, so the left one staying at 30 is the work of the mask
        // and not of the clip.
        var (host, animator, _) = Character(Layered(1f, BoneMask.RightArm));
        host.Step(3);
        Assert.InRange(RightArmAngle(animator), 89.9f, 90.1f);
        Assert.InRange(LeftArmAngle(animator), 29.9f, 30.1f);
    }

    /// <summary>
    /// Puts the second named layer at index 6, which leaves the controller with seven layers. The
    /// empty state is added first, so FlyLayer starts there and ThrowRope runs only when played.
    /// The throw sweeps from 0 to 90 degrees, so its normalised time times 90 is the right arm's
    /// angle.
    /// </summary>
    private static AnimatorController Flying()
    {
        var c = new AnimatorController("hero");
        c.AddLayer("Base Layer").AddState("Idle", ArmAt("idle", 0f));
        var fly = c.Layer(6, "FlyLayer", 1f, BoneMask.RightArm);
        fly.AddEmpty();
        fly.AddState("ThrowRope", ArmSweep("throw", 0f, 90f));
        return c;
    }

    /// <summary>
    /// Layer -1 means that the layer is not given and the name must be found by search. With an
    /// index of 6 the bare and the qualified name must both still match, and IsName must accept
    /// both forms as well.
    /// </summary>
    [Theory]
    [InlineData("FlyLayer.ThrowRope", -1)]
    [InlineData("ThrowRope", -1)]
    [InlineData("ThrowRope", 6)]
    [InlineData("FlyLayer.ThrowRope", 6)]
    public void Qualified_and_bare_names_find_the_same_state(string name, int layer)
    {
        var (host, animator, _) = Character(Flying());
        Assert.True(animator.Play(name, layer));
        host.Step();
        var info = animator.GetCurrentAnimatorStateInfo(6);
        Assert.True(info.IsName("ThrowRope"));
        Assert.True(info.IsName("FlyLayer.ThrowRope"));
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("ThrowRope"));
    }

    /// <summary>
    /// The return value tells at once whether the state was found, so no frame is stepped.
    /// ThrowRope exists only on layer 6 and Idle only on layer 0; naming the wrong layer must not
    /// fall back to a search.
    /// </summary>
    [Fact]
    public void An_unknown_state_or_a_state_on_another_layer_is_refused()
    {
        var (_, animator, _) = Character(Flying());
        Assert.False(animator.Play("Nope"));
        Assert.False(animator.Play("ThrowRope", 0));
        Assert.False(animator.CrossFadeInFixedTime("Idle", 0.2f, 6));
    }

    [Fact]
    public void Play_at_a_normalised_time_starts_mid_clip()
    {
        var (host, animator, _) = Character(Flying());
        animator.Play("ThrowRope", 6, 0.5f);
        // A frame of 1 ms barely advances the 1 s clip: the time becomes about 0.501 and the arm
        // about 45 degrees.
        host.Step(1, 0.001f);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(6).NormalizedTime, 0.5f, 0.502f);
        Assert.InRange(RightArmAngle(animator), 44f, 46.5f);
    }

    [Fact]
    public void Transitions_follow_parameters_and_exit_times()
    {
        var c = TwoStates();
        var layer = c.layers[0];
        layer.AddTransition(layer.State("Low")!, layer.State("High")!, 0f).If("Go");
        // Exit times count whole loops, so 2 means two full cycles of the 1 s clip, not a point
        // within the first.
        layer.AddTransition(layer.State("High")!, layer.State("Low")!, 0f).AtExit(2f);
        var (host, animator, _) = Character(c);
        host.Step(5, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Low"));
        animator.SetBool("Go", true);
        host.Step(1, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("High"));
        // Go is cleared while High plays; left true, it would send Low straight back to High after
        // the exit. The 19 frames that follow stay short of two cycles, and two more go past them.
        animator.SetBool("Go", false);
        host.Step(19, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("High"));
        host.Step(2, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Low"));
    }

    [Fact]
    public void A_one_dimensional_blend_mixes_its_neighbours_by_the_parameter()
    {
        var c = new AnimatorController("blend");
        c.AddFloat("Speed");
        // Speed 4 lies halfway between the neighbours at 2 and 6, so the pose is halfway between
        // 40 and 80 degrees, which is 60. The uneven spacing matters: scaling 4 over the whole
        // range would give about 53.
        c.AddLayer("Base Layer").AddState("Move", new BlendTree1D("move", "Speed", (0f, ArmAt("a", 0f)), (2f, ArmAt("b", 40f)), (6f, ArmAt("c", 80f))));
        var (host, animator, _) = Character(c);
        animator.SetFloat("Speed", 4f);
        host.Step();
        Assert.InRange(LeftArmAngle(animator), 59.5f, 60.5f);
    }

    [Fact]
    public void A_disabled_controller_neither_moves_bones_nor_fires_events()
    {
        var (host, animator, probe) = Character(Stepping(0.2f));
        animator.Enabled = false;
        var arm = animator.GetBoneTransform(HumanBone.LeftUpperArm)!;
        // These 30 frames span 7.5 cycles, so a running animator would have fired events many
        // times. The same stretch after enabling must deliver some.
        host.Step(30, 0.05f);
        Assert.Empty(probe.received);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        animator.Enabled = true;
        host.Step(30, 0.05f);
        Assert.NotEmpty(probe.received);
    }

    [Fact]
    public void Time_scale_zero_freezes_playback_and_events()
    {
        var (host, animator, probe) = Character(Stepping(0.2f));
        // Playback reaches 0.04 s, a fifth of the cycle and just short of the first event at a
        // quarter. The probe is thus still empty, and any event seen later must have come from the
        // frozen frames.
        host.Step(2, 0.02f);
        float before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        global::Skyline.Platform.Time.Scale = 0f;
        host.Step(30, 0.05f);
        Assert.Equal(before, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Empty(probe.received);
    }

    [Fact]
    public void Parameters_written_on_an_inactive_object_are_kept_and_unknown_ones_ignored()
    {
        var (host, animator, _) = Character(TwoStates());
        animator.Owner.SetActive(false);
        animator.SetInteger("Punch", 3);
        // Missing was never declared on the controller: writing it must not create it, so the read
        // below still gives false.
        animator.SetBool("Missing", true);
        host.Step();
        Assert.Equal(3, animator.GetInteger("Punch"));
        Assert.False(animator.GetBool("Missing"));
    }

    [Fact]
    public void Swapping_the_controller_restarts_in_the_new_default_state()
    {
        var (host, animator, _) = Character(TwoStates());
        host.Step(3);
        animator.Controller = Flying();
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // FlyLayer sits at index 6, so the count is 7 although only two layers were given states.
        Assert.Equal(7, animator.LayerCount);
    }

    [Fact]
    public void A_bone_set_after_animation_keeps_its_rotation_for_the_frame()
    {
        var (host, animator, _) = Character(Layered(1f, BoneMask.All));
        // The override writes the spine after the animator has posed it in the same frame. In the
        // other order the clip's spine pose would replace the aim. World rotations are compared
        // because the override sets a world rotation.
        var aim = animator.Owner.Add<SpineOverride>();
        aim.rotation = MathX.Euler(0f, 40f, 0f);
        host.Step(2);
        Assert.True(MathX.Angle(animator.GetBoneTransform(HumanBone.Spine)!.Rotation, aim.rotation) < 0.1f);
    }

    // Low goes to High when the condition holds: floats by Greater and Less, whole numbers by Is and IsNot.
    [Theory]
    [InlineData("Greater", 2f, 2.5f, true)]
    [InlineData("Greater", 2f, 2f, false)]
    [InlineData("Less", 2f, 1.5f, true)]
    [InlineData("Less", 2f, 2f, false)]
    [InlineData("Is", 3f, 3f, true)]
    [InlineData("Is", 3f, 2f, false)]
    [InlineData("IsNot", 3f, 2f, true)]
    [InlineData("IsNot", 3f, 3f, false)]
    public void A_transition_condition_compares_its_parameter(string mode, float threshold, float value, bool moves)
    {
        // Rows whose value equals the threshold pin down the strict comparison: 2 is neither
        // greater nor less than 2. The fade is zero, so a condition that holds shows as High after
        // a single frame.
        var c = TwoStates();
        var layer = c.layers[0];
        var t = layer.AddTransition(layer.State("Low")!, layer.State("High")!, 0f);
        bool whole = mode is "Is" or "IsNot";
        _ = mode switch
        {
            "Greater" => t.Greater("Speed", threshold),
            "Less" => t.Less("Speed", threshold),
            "Is" => t.Is("Punch", (int)threshold),
            _ => t.IsNot("Punch", (int)threshold),
        };
        var (host, animator, _) = Character(c);
        // The parameter starts away from a passing value for Less and IsNot, so the first frames stay in Low.
        if (whole) animator.SetInteger("Punch", mode == "IsNot" ? (int)threshold : -1);
        else animator.SetFloat("Speed", mode == "Less" ? 10f : 0f);
        host.Step(2, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Low"));
        if (whole) animator.SetInteger("Punch", (int)value);
        else animator.SetFloat("Speed", value);
        host.Step(1, 0.1f);
        Assert.Equal(moves ? "High" : "Low", animator.GetCurrentAnimatorStateInfo(0).IsName("High") ? "High" : "Low");
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.25f, 0f)]
    public void An_any_state_transition_leaves_any_state_once_and_starts_at_its_offset(float fade, float offset)
    {
        var c = TwoStates();
        var layer = c.layers[0];
        layer.AddState("Third", ArmAt("third", 45f));
        // The source is left open, so the transition must also leave Third, which has no
        // transition of its own.
        layer.AddAnyStateTransition(layer.State("High")!, fade).If("Go").StartingAt(offset);
        var (host, animator, _) = Character(c);
        host.Step(1, 0.05f);
        animator.Play("Third");
        host.Step(1, 0.05f);
        // The condition stays true: the transition runs once and does not restart its target every frame.
        animator.SetBool("Go", true);
        host.Step(10, 0.05f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("High"));
        Assert.False(animator.IsInTransition(0));
        // Ten frames of 0.05 s advance High by about 0.5 from its offset. The lower bound allows
        // for the fade's length, and 0.06 for one frame of slack. With offset 0.5 and no fade the
        // range is 0.94 to 1.06; a target restarted in each frame would stay near 0.5 and fail.
        Assert.InRange(info.NormalizedTime, offset + 0.5f - fade - 0.06f, offset + 0.5f + 0.06f);
        Assert.InRange(LeftArmAngle(animator), 89.5f, 90.5f);
    }

    [Fact]
    public void A_mirrored_clip_puts_the_other_hand_where_the_mirror_image_of_the_first_would_be()
    {
        var clip = Clip.Once("reach", 1f).Key(0f, Pose.Stand.Bone(HumanBone.LeftUpperArm, 70f, 20f, 10f).Bone(HumanBone.LeftLowerArm, 30f, 10f, 0f)).Build();
        var c = new AnimatorController("mirror");
        var layer = c.AddLayer("Base Layer");
        layer.AddState("Plain", clip);
        layer.AddState("Mirrored", clip.Mirrored("reach mirrored"));
        var (host, animator, _) = Character(c);
        host.Step(1, 0.05f);
        var left = animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
        // The plain clip moves only the left arm, so the right hand gives the rest position.
        // Flipping its X gives the left hand's rest position, since the character stands at the
        // origin and is symmetric about X = 0.
        var restRight = animator.GetBoneTransform(HumanBone.RightHand)!.Position;
        animator.Play("Mirrored");
        host.Step(1, 0.05f);
        var right = animator.GetBoneTransform(HumanBone.RightHand)!.Position;
        var restLeft = animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
        // Without this check a clip that moved nothing would pass the mirror comparison below.
        Assert.True(Vector3.Distance(left, restRight with { X = -restRight.X }) > 0.2f, "the pose moves the hand");
        Assert.True(Vector3.Distance(right, left with { X = -left.X }) < 0.005f, $"right hand {right}, mirrored left {left with { X = -left.X }}");
        Assert.True(Vector3.Distance(restLeft, restRight with { X = -restRight.X }) < 0.005f, "the other hand stays at rest");
    }
}
