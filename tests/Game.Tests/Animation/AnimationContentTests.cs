/*
 * Checks the animation content from three sides: controllers must hold the listed states, layers
 * and parameters, a running Animator must reach the expected states, and built bodies and library
 * clips must be well formed. Lookup tests turn a short name into a controller through Controller.
 * Behaviour tests get a host and an Animator from Person, set parameters, step the host and only
 * then read the state, because a parameter takes effect as the host advances. The step times are
 * therefore part of what is tested: they must suit the transition and clip lengths in the
 * controllers.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Platform;

namespace Skyline.Game.Tests.Animation;

public class AnimationContentTests
{
    /// <summary>
    /// The number is the layer index that LayerOf must report for the state found by that name.
    /// Some names carry a layer prefix, as in "FlyLayer.ThrowRope". Inserting or reordering layers
    /// in a controller shifts these numbers.
    /// </summary>
    [Theory]
    [InlineData("Hero", "Kick", 4)]
    [InlineData("Hero", "FlyLayer.ThrowRope", 6)]
    [InlineData("Hero", "WallToWallLayer.ThrowRopeMask", 8)]
    [InlineData("Hero", "Roll", 7)]
    [InlineData("Hero", "Flip", 7)]
    [InlineData("Hero", "SkateboardingIdle", 0)]
    [InlineData("Hero", "SkateboardingPush", 0)]
    [InlineData("Hero", "GetHit", 11)]
    [InlineData("Hero", "Die", 0)]
    [InlineData("Hero", "Fire", 10)]
    [InlineData("Hero", "Jump", 0)]
    [InlineData("Hero", "JumpMove", 0)]
    [InlineData("HeroDouble", "EnteringCar", 0)]
    [InlineData("HeroDouble", "EnterCarSecondHalf", 0)]
    [InlineData("HeroDouble", "Exiting Car", 0)]
    [InlineData("SeatedHero", "Pulled From Seat", 0)]
    [InlineData("Walker", "Move_Walk", 0)]
    [InlineData("Walker", "Walk", 1)]
    [InlineData("Walker", "1", 1)]
    [InlineData("Walker", "2", 1)]
    [InlineData("Walker", "3", 1)]
    [InlineData("Walker", "RunChase", 0)]
    [InlineData("Walker", "Attack4", 0)]
    [InlineData("Walker", "Pick Up", 0)]
    [InlineData("Walker", "Bartender", 0)]
    [InlineData("Walker", "Dance3", 0)]
    [InlineData("CarDoors", "OpenDoor", 0)]
    [InlineData("CarDoors", "CloseDoorRight", 1)]
    [InlineData("Locker", "LockerDoor", 0)]
    public void The_game_finds_its_states_on_their_layers(string controllerName, string state, int layer)
    {
        var controller = Controller(controllerName);
        var found = controller.FindState(state);
        Assert.NotNull(found);
        Assert.Equal(layer, controller.LayerOf(found));
        // A state can exist without anything to play, so the motion is checked as well as the
        // name.
        Assert.NotNull(found.Motion);
    }

    [Fact]
    public void The_hero_has_twelve_layers_and_jumps_on_layer_ten_in_fire_mode()
    {
        var hero = AnimationControllers.Hero();
        Assert.Equal(12, hero.layers.Count);
        // The name "Jump" is on two hero layers: the lookup by name alone gives the one on layer
        // 0, as the table above expects, so the layer is passed here to reach the one on layer 10.
        Assert.NotNull(hero.FindState("Jump", 10));
        Assert.NotNull(hero.FindState("JumpMove", 10));
    }

    [Theory]
    [InlineData("Hero", "Fire Fly WeakAttackFinish Roll Flip IsFlying TurnSkateOff EnterCar2 SitDirect WeakAttack WeakAttackRandom")]
    [InlineData("CarOccupant", "DragNow ExitNow ExitNowMirrior")]
    [InlineData("Walker", "Running PlayIdle Skating Idle")]
    [InlineData("MotorbikeRider", "speed right grounded")]
    public void Controllers_carry_the_parameters_the_game_writes(string controllerName, string parameters)
    {
        var controller = Controller(controllerName);
        // Index 0 is a valid parameter, hence the comparison with zero. The name is passed as the
        // message so that a failure tells which one of the list is missing.
        foreach (var p in parameters.Split(' ')) Assert.True(controller.ParameterIndex(p) >= 0, p);
    }

    /// <summary>
    /// The last arm takes any name not listed above it, "Locker" included, so a new controller
    /// needs its own arm before rows naming it test the right one.
    /// </summary>
    private static AnimatorController Controller(string name) => name switch
    {
        "Hero" => AnimationControllers.Hero(),
        "HeroDouble" => AnimationControllers.HeroDouble(),
        "SeatedHero" => AnimationControllers.SeatedHero(),
        "CarOccupant" => AnimationControllers.CarOccupant(),
        "Walker" => AnimationControllers.Walker(),
        "MotorbikeRider" => AnimationControllers.MotorbikeRider(),
        "CarDoors" => AnimationControllers.CarDoors(),
        _ => AnimationControllers.Locker(),
    };

    /// <summary>
    /// Builds one character inside the host's build callback and hands back its Animator, which
    /// stays null until that callback has run. The host is returned too, since the caller must step
    /// it to make the animation advance.
    /// </summary>
    private static (HeadlessHost, Animator) Person(AnimatorController controller, CharacterKind kind = CharacterKind.Man)
    {
        var host = new HeadlessHost();
        Animator animator = null!;
        host.Build(_ =>
        {
            var root = SceneObject.Create("Person");
            animator = CharacterBody.Build(root, kind, CharacterLook.Random(3, kind), controller).Get<Animator>()!;
        });
        return (host, animator);
    }

    [Fact]
    public void The_punch_loop_follows_the_weak_attack_numbers()
    {
        var (host, animator) = Person(AnimationControllers.Hero(), CharacterKind.Hero);
        host.Step(5);
        animator.SetInteger("WeakAttack", 2);
        host.Step(3);
        // After three steps the blend into the punch may still be under way, so Punch2 counts
        // either as the state being entered or as the current one.
        Assert.True(animator.GetNextAnimatorStateInfo(5).IsName("Punch2") || animator.GetCurrentAnimatorStateInfo(5).IsName("Punch2"));
        animator.SetInteger("WeakAttackRandom", 3);
        host.StepSeconds(0.6f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(5).IsName("Punch3") || animator.GetNextAnimatorStateInfo(5).IsName("Punch3"));
        // The loop is ended by two changes together: the finish flag goes up and the attack number
        // returns to 0.
        animator.SetBool("WeakAttackFinish", true);
        animator.SetInteger("WeakAttack", 0);
        // The swing under way plays out, then fades out.
        host.StepSeconds(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(5).IsName("Punch3"));
        host.StepSeconds(0.8f);
        // By now 0.9 seconds have passed since the finish flag was set, enough for the swing and
        // its fade, and layer 5 must rest in Empty.
        Assert.True(animator.GetCurrentAnimatorStateInfo(5).IsName("Empty"));
    }

    /// <summary>
    /// Parameter and state are separate columns because they can differ: PlayIdle leads to the
    /// state called Idle.
    /// </summary>
    [Theory]
    [InlineData("Running", "Running")]
    [InlineData("PlayIdle", "Idle")]
    [InlineData("Skating", "Skating")]
    public void A_walker_changes_gait_with_its_bools(string parameter, string state)
    {
        var (host, animator) = Person(AnimationControllers.Walker());
        host.Step(5);
        animator.SetBool(parameter, true);
        host.StepSeconds(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        // Clearing the bool must be enough to bring the walker back to its default walk, with no
        // other parameter touched.
        animator.SetBool(parameter, false);
        host.StepSeconds(0.6f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Move_Walk"));
    }

    [Fact]
    public void A_car_occupant_dragged_out_ends_standing()
    {
        var (host, animator) = Person(AnimationControllers.CarOccupant());
        host.Step(5);
        // The flag is left on for the whole three seconds, so the test also shows that the
        // occupant comes to rest in Idle instead of starting the drag again.
        animator.SetBool("DragNow", true);
        host.StepSeconds(3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Swapping_a_material_redresses_the_whole_body_and_keeps_the_head()
    {
        var (_, animator) = Person(AnimationControllers.Walker());
        var body = animator.Get<CharacterBody>()!;
        var outfit = new Material("outfit", Color.White) { Texture = CharacterTextures.Body(CharacterLook.Hero()) };
        body.SetMaterial(0, outfit);
        // Assert.Single both demands exactly one renderer in the whole tree and returns it, which
        // rules out a body assembled from separate meshes.
        var renderer = Assert.Single(animator.Owner.GetAllInChildren<MeshRenderer>());
        Assert.Same(body.renderer, renderer);
        // The order matters: slot 0 is the body, just replaced, and slot 1 is the head, which must
        // be untouched.
        Assert.Equal([outfit, body.HeadMaterial], renderer.Materials);
    }

    [Fact]
    public void A_body_is_one_skinned_mesh_whose_parts_follow_their_bones()
    {
        var (host, animator) = Person(AnimationControllers.Walker());
        var body = animator.Get<CharacterBody>()!;
        var renderer = body.renderer!;
        var mesh = renderer.Mesh!;
        Assert.True(renderer.IsSkinned);
        Assert.Equal(2, mesh.SubMeshCount);
        // Far away the same bones carry a much lighter mesh with the same two materials.
        var far = renderer.MeshAt(50f * 50f)!;
        Assert.NotSame(mesh, far);
        // MeshAt takes a squared distance, so these calls ask for the mesh at 2 and at 50 units.
        Assert.Same(mesh, renderer.MeshAt(2f * 2f));
        Assert.Equal(far.VertexCount, far.BoneIndices.Length);
        Assert.Equal(2, far.SubMeshCount);
        // The far mesh must have under a third of the vertices: against 3000 near ones, 999 pass
        // and 1000 fail.
        Assert.True(far.VertexCount * 3 < mesh.VertexCount, $"{far.VertexCount} far vertices against {mesh.VertexCount}");
        // Head vertices ride on the head bone, so the head's mesh sits round the head bone wherever it goes.
        var rig = animator.Get<HumanRig>()!;
        int head = (int)HumanBone.Head;
        Assert.Contains(mesh.BoneIndices, b => b == head);
        // The bones need time to be posed before the skinned bounds are compared with their
        // positions.
        host.StepSeconds(1f);
        var bounds = renderer.SkinnedBounds();
        Assert.True(bounds.Contains(rig.GetBone(HumanBone.Head).Position));
        Assert.True(bounds.Contains(rig.GetBone(HumanBone.LeftFoot).Position));
        // Together with the head and foot checks, this height range catches a skin that has
        // collapsed or stretched away from its bones.
        Assert.True(bounds.Size.Y is > 1.4f and < 2.8f, $"bounds {bounds.Size}");
    }

    [Fact]
    public void Copies_of_a_character_template_are_dressed_independently()
    {
        var host = new HeadlessHost();
        host.Build(_ => { });
        var template = SceneObject.CreateTemplate("Walker");
        CharacterBody.Build(template, CharacterKind.Woman, CharacterLook.Random(5, CharacterKind.Woman), AnimationControllers.Walker());
        var a = template.Copy(null).Get<CharacterBody>()!;
        var b = template.Copy(null).Get<CharacterBody>()!;
        // Colouring one copy must not show on the other, so each copy needs a body material of its
        // own.
        a.BodyMaterial.Color = Color.Red;
        Assert.NotEqual(Color.Red, b.BodyMaterial.Color);
        // The body's material properties must be the very objects in the renderer's slots, or a
        // recolouring through them would not be drawn.
        Assert.Same(a.BodyMaterial, a.renderer!.Materials[0]);
        Assert.Same(a.HeadMaterial, a.renderer.Materials[1]);
        host.Step(3);
        // A turned upper leg shows that the copy's animator drives the copy's own bones.
        Assert.NotEqual(Quaternion.Identity, a.Get<HumanRig>()!.GetBone(HumanBone.LeftUpperLeg).LocalRotation);
    }

    [Theory]
    [InlineData(CharacterKind.Hero, 1.8f, 1.9f)]
    [InlineData(CharacterKind.Man, 1.72f, 1.82f)]
    [InlineData(CharacterKind.Woman, 1.6f, 1.7f)]
    public void Characters_stand_at_human_heights(CharacterKind kind, float min, float max)
    {
        Assert.InRange(CharacterBody.ProportionsOf(kind).Height, min, max);
    }

    [Fact]
    public void Every_clip_of_the_library_samples_finite_poses()
    {
        // One buffer is reused for all clips, so after a short clip the entries past its PartCount
        // may hold leftovers from an earlier one.
        var pose = new Quaternion[HumanBones.Count];
        foreach (var (_, clips) in ClipLibrary.Shared.families)
            foreach (var clip in clips)
                for (float t = 0f; t <= 1f; t += 0.05f)
                {
                    clip.Sample(t, pose, out var offset);
                    // The length is finite only when no component is NaN or infinite, so one check
                    // covers all three.
                    Assert.True(float.IsFinite(offset.Length()), clip.Name);
                    // Rotations must be unit quaternions to within 0.001: a length of 0.9995
                    // passes and 0.998 fails. A NaN fails too, since the comparison is then false.
                    for (int i = 0; i < clip.PartCount; i++) Assert.True(MathF.Abs(pose[i].Length() - 1f) < 1e-3f, clip.Name);
                }
    }

    [Fact]
    public void The_gallery_plays_every_clip_without_errors()
    {
        GameScenes.RegisterAll();
        var host = new HeadlessHost();
        host.Load(AnimationGalleryScene.Name);
        host.Step(120);
        // The engine counts errors, so a clip that breaks while playing is seen here and not as an
        // exception from Step.
        Assert.Equal(0, host.Engine.ErrorCount);
        int clips = ClipLibrary.Shared.families.Sum(f => f.Clips.Count);
        Assert.True(host.Engine.Service<AnimationSystem>().Count >= clips);
    }
}
