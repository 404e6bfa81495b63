using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Content.Effects;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Controls;

namespace Skyline.Game.Hero;

/// Gives the hero his moves: the hit boxes on his fists and right foot, the animation-event receiver on his model,
/// the rope with its aiming point and flight probe, the board under his feet, the street board template and the
/// broken furniture meshes; and makes the city's furniture breakable and its boards ride-able.
public static class HeroMoves
{
    /// Tuning a designer would touch, in one place.
    public const int PunchDamage = 25, KickDamage = 50;
    public const float HandBoxRadius = 0.11f, HandBoxLength = 0.3f;
    public static readonly Vector3 FootBoxSize = new(0.22f, 0.22f, 0.42f);
    public const float FlightSpeed = 32f;
    public static readonly Color RopeColour = new(0.92f, 0.93f, 0.97f);

    public static void Attach(GamePlayRig rig)
    {
        var hero = rig.hero;
        var body = hero.Owner;
        var model = hero.charModel;
        hero.moveSpeed = FlightSpeed;
        var bones = model.Exists() ? model.Get<HumanRig>() : null;
        if (model.Exists()) model.Add<AnimEvents>();
        var blood = BloodImpact();

        if (bones is not null)
        {
            hero.leftHandCol = HandBox(bones, HumanBone.LeftHand, "LeftHandHitBox", blood);
            hero.rightHandCol = HandBox(bones, HumanBone.RightHand, "RightHandHitBox", blood);
            hero.rightFootCollider = FootBox(bones, blood);
            hero.ropeStartPoint = bones.GetAttachPoint(AttachPoint.RightHandGrip);
        }
        hero.ropeStartPoint ??= body;

        hero.bodyFade = hero.Owner.Add<HeroBodyFade>();
        hero.bodyFade.model = model;

        hero.rope = RopeLine.Build("Rope", RopeColour);
        hero.rope.startAnchor = hero.ropeStartPoint;

        // The aiming ray is the view's own centre line: what sits in the middle of the screen (and under the
        // rope reticle) is what the rope catches.
        var aim = SceneObject.Create("RopeAim", rig.camera.Owner);
        hero.rayCastPointForRope = aim;
        var swing = body.Add<RopeSwing>();
        swing.hero = hero;
        swing.motor = rig.motor;
        swing.input = rig.input;
        swing.climb = rig.climb;
        swing.cam = rig.camera;
        swing.rope = RopeLine.Build("SwingRope", RopeColour);
        swing.rope.startAnchor = hero.ropeStartPoint;
        hero.swing = swing;
        // Near the target the probe looks up from the head: an overhang there leaves no room to cling.
        var probe = SceneObject.Create("FlightProbe", body);
        probe.LocalPosition = new Vector3(0f, 1.7f, 0f);
        probe.LocalRotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        hero.multipleRaycastGOs = [probe];

        if (model.Exists())
        {
            var board = SkateboardTemplates.BoardModel("SkateBoard", model);
            board.SetActive(false);
            hero.skateBoard = board;
        }

        var manager = rig.manager;
        var street = SkateboardTemplates.StreetBoard();
        street.Add<Skateboard>();
        manager.skateBoardTemplate = street;
        var broken = manager.kicableObjects;
        broken.IronFenceMesh = StreetFurniture.Broken("IronFence");
        broken.WoodFenceMesh = StreetFurniture.Broken("WoodFence");
        broken.PollMesh = StreetFurniture.Broken("Poll");
        broken.Poll2Mesh = StreetFurniture.Broken("Poll2");
        broken.Poll3Mesh = StreetFurniture.Broken("Poll3");
        broken.PhoneMesh = StreetFurniture.Broken("Phone");

        if (rig.hud.controls is { } controls)
        {
            controls.Bind(ControlId.Rope, hero.ClickRopeBtn);
            controls.Bind(ControlId.Skateboard, hero.StartSkating);
            controls.BindHeld(ControlId.Swing, swing.SwingDown, swing.SwingUp);
            swing.swingBtn = controls.Button(ControlId.Swing)?.Owner;
            RopeReticle.Build(rig.hud.Owner, hero, swing);
        }
    }

    /// The city's furniture breaks and its street boards ride.
    public static void AttachToCity(CityContent city)
    {
        foreach (var piece in city.furniture)
            if (piece.Exists() && !piece.Has<PropHit>()) piece.Add<PropHit>();
        foreach (var board in city.skateboards)
            if (board.Exists() && !board.Has<Skateboard>()) board.Add<Skateboard>();
    }

    private static CapsuleCollider HandBox(HumanRig bones, HumanBone bone, string name, SceneObject blood)
    {
        var box = SceneObject.Create(name, bones.GetBone(bone));
        box.LocalPosition = bones.SegmentCenter(bone);
        var physics = box.Add<PhysicsBody>();
        physics.IsKinematic = true;
        physics.UseGravity = false;
        var capsule = box.Add<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = HandBoxRadius;
        capsule.Height = HandBoxLength;
        capsule.Axis = CapsuleAxis.Y;
        capsule.Enabled = false;
        var punch = box.Add<PlayerPunch>();
        punch.punchDamage = PunchDamage;
        punch.bloodImpact = blood;
        return capsule;
    }

    private static SceneObject FootBox(HumanRig bones, SceneObject blood)
    {
        var foot = SceneObject.Create("RightFootHitBox", bones.GetBone(HumanBone.RightFoot));
        foot.LocalPosition = bones.SegmentCenter(HumanBone.RightFoot);
        var physics = foot.Add<PhysicsBody>();
        physics.IsKinematic = true;
        physics.UseGravity = false;
        var part = SceneObject.Create("FootCollider", foot);
        var box = part.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = FootBoxSize;
        var kick = foot.Add<FootCollissionOnhit>();
        kick.child = part;
        kick.kickDamage = KickDamage;
        kick.bloodImpact = blood;
        foot.SetActive(false);
        return foot;
    }

    /// A short burst of small droplets off the blow, gone within half a second.
    private static SceneObject BloodImpact() => EffectTemplates.Get(EffectTemplates.MeleeBlood);
}
