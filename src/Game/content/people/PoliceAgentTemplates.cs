/*
 * Builds the template of an armed police agent and the template of the officer who makes the
 * arrest. Create assembles two siblings under one holder: first the navigating agent, then the
 * body with its look, pistol, colliders, ragdoll and combat parts. Only after these exist does it
 * wire them together, since the agent's decision component needs references to the health, gun,
 * aim and animation that sit on the body. Its last step hands the body the arresting officer,
 * which is built once under a lock and shared by later calls.
 */
using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Packs.Combat;

namespace Skyline.Game.Content.People;

/// The armed police agent: a holder with the fighting agent ("Agent", its navigation and decisions) and the
/// visible body beside it ("Body", animation, ragdoll, pistol, aim, health and the knock-down). The body is not a
/// child of the agent, so hiding the agent during an arrest leaves the body's behaviour running. Tuning in one place.
public static class PoliceAgentTemplates
{
    /// <summary>
    /// The ranges must keep the order min, preferred, max (5 &lt; 11 &lt; 24). RunSpeed goes to
    /// both the navigation agent and the combat agent, so change it here rather than at either use.
    /// </summary>
    public const float RunSpeed = 3.6f, PreferredRange = 11f, MinRange = 5f, MaxRange = 24f;
    /// Four agents at the top level must wear the hero down over a minute, not cut him down in seconds.
    public const float Damage = 1f, Spread = 5f, BurstPauseMin = 1.2f, BurstPauseMax = 2.2f;
    /// <summary>
    /// With Damage at 1, a full burst carries 3 points, and four agents firing one burst each carry
    /// 12.
    /// </summary>
    public const int RoundsPerBurst = 3;
    /// <summary>
    /// The radius and height shape both the navigation agent and the solid capsule, so paths are
    /// planned for the size that collides. The knock-down trigger must stay wider than the capsule:
    /// at 0.45 against 0.35 it reaches 0.1 further out, so it is touched before the solid body
    /// stops whatever comes in.
    /// </summary>
    public const float Health = 100f, AgentRadius = 0.35f, CapsuleHeight = 1.8f, KnockTriggerRadius = 0.45f;

    /// <summary>
    /// Each call builds a new holder, agent and body; only the arresting officer is reused.
    /// </summary>
    public static SceneObject Create(int seed = 7400)
    {
        var holder = SceneObject.CreateTemplate("Police Agent");
        var root = SceneObject.Create("Agent", holder);
        var nav = root.Add<NavAgent>();
        nav.Speed = RunSpeed;
        nav.Acceleration = 10f;
        nav.AngularSpeed = 420f;
        nav.Radius = AgentRadius;
        nav.Height = CapsuleHeight;
        nav.AreaMask = NavArea.WalkerMask;

        var body = SceneObject.Create("Body", holder);
        body.Tag = WalkerTemplates.CivilianTag;
        // Counts up from the seed until the face's hair fits under the cap, so the seed used can
        // be higher than the one given.
        int faceSeed = CharacterTemplates.ShortHairedSeed(seed, CharacterKind.Man);
        var face = CharacterLook.Random(faceSeed, CharacterKind.Man);
        var look = CharacterTemplates.Dressed(face, "#22385F", "#1C2740", "#111216");
        look.belt = Color.Hex("#111216");
        CharacterBody.Build(body, CharacterKind.Man, look, AnimationControllers.PoliceAgent());
        // The animator and the rig are there to fetch only once CharacterBody.Build has run on the
        // body.
        var animator = body.Get<Animator>()!;
        var rig = body.Get<HumanRig>()!;

        var cap = new MeshBuilder(CharacterTemplates.PoliceCapName);
        CharacterTemplates.Box(cap, "#1C2740", new(0, -0.01f, 0.01f), new(0.21f, 0.07f, 0.22f), 0.7f);
        CharacterTemplates.Box(cap, "#111216", new(0, -0.04f, -0.12f), new(0.18f, 0.015f, 0.08f), 0.4f);
        CharacterTemplates.Accessory(body, AttachPoint.HeadTop, CharacterTemplates.PoliceCapName, cap.Build());
        var pistol = new MeshBuilder(CharacterTemplates.PistolName);
        CharacterTemplates.Box(pistol, "#15161A", new(0, 0.02f, -0.06f), new(0.035f, 0.05f, 0.17f), 0.3f);
        CharacterTemplates.Box(pistol, "#15161A", new(0, -0.03f, 0f), new(0.03f, 0.08f, 0.04f), 0.3f);
        var gunObject = CharacterTemplates.Accessory(body, AttachPoint.RightHandGrip, CharacterTemplates.PistolName, pistol.Build());
        var muzzle = SceneObject.Create(CharacterTemplates.FirePointName, gunObject);
        // The barrel box is centred at z -0.06 and 0.17 long, so it ends at -0.145; the muzzle
        // sits 0.015 beyond that, at the barrel's own height of 0.02. Move it along with the box.
        muzzle.LocalPosition = new Vector3(0, 0.02f, -0.16f);

        var capsule = body.Add<CapsuleCollider>();
        capsule.Radius = AgentRadius;
        capsule.Height = CapsuleHeight;
        // Half the height, 0.9, lifts the capsule so that it stands on the body's origin at the
        // feet instead of being centred on it.
        capsule.Center = new Vector3(0, CapsuleHeight / 2f, 0);
        var knock = SceneObject.Create("KnockDownTrigger", body);
        var trigger = knock.Add<CapsuleCollider>();
        trigger.Radius = KnockTriggerRadius;
        trigger.Height = CapsuleHeight;
        trigger.Center = new Vector3(0, CapsuleHeight / 2f, 0);
        trigger.IsTrigger = true;
        knock.Add<KnockDownTriggerRelay>();

        // The ragdoll needs the bones built above, and its parts feed the health component's lists
        // below.
        var (blend, footPoint) = RagdollRigging.AttachBlend(body);
        var health = body.Add<CombatHealth>();
        health.maxHealth = health.health = Health;
        foreach (var bone in blend.RagdollParts)
        {
            // A ragdoll part may lack a physics body or a collider, so each is looked up and added
            // separately.
            if (bone.TryGet<PhysicsBody>(out var bonesBody)) health.ragdollBodies.Add(bonesBody);
            if (bone.TryGet<Collider>(out var collider)) health.collidersToEnable.Add(collider);
        }

        var trail = SceneObject.Create("Trail", body).Add<LineRenderer>();
        trail.Width = 0.02f;
        trail.Color = Color.Hex("#FFE9A8");
        trail.Additive = true;
        trail.Enabled = false;
        var gun = body.Add<CombatGun>();
        gun.muzzle = muzzle;
        gun.trail = trail;
        gun.damage = Damage;
        gun.spreadDegrees = Spread;
        gun.roundsPerBurst = RoundsPerBurst;
        gun.burstPauseMin = BurstPauseMin;
        gun.burstPauseMax = BurstPauseMax;
        // Both siblings are listed because neither is a child of the other, so naming one would
        // not cover the other.
        gun.ignore = [root, body];
        var aim = body.Add<CombatAim>();
        aim.spine = rig.GetBone(HumanBone.Spine);
        aim.arms = [rig.GetBone(HumanBone.RightUpperArm), rig.GetBone(HumanBone.LeftUpperArm)];
        var animation = body.Add<CombatAnimation>();
        animation.animator = animator;
        animation.aimState = "PistolAim";

        var agent = root.Add<CombatAgent>();
        agent.navigationAgent = nav;
        agent.health = health;
        agent.gun = gun;
        agent.aim = aim;
        agent.combatAnimation = animation;
        agent.body = body;
        agent.runSpeed = RunSpeed;
        agent.preferredRange = PreferredRange;
        agent.minRange = MinRange;
        agent.maxRange = MaxRange;

        var officer = body.Add<PoliceAgentToPlayerVehicle>();
        officer.myParent = root;
        officer.lookAtFootPos = footPoint;
        officer.agentToSpawn = ArrestingOfficer(seed);
        return holder;
    }

    private static SceneObject? arresting;
    private static readonly object arrestingGate = new();

    /// The officer who walks round the car and pulls the player out: a body that plays the walk and the door clip,
    /// whose events the AI event receiver turns into the door and the pull-out.
    public static SceneObject ArrestingOfficer(int seed)
    {
        // The first call's seed decides the face; later calls get the same template whatever seed
        // they pass. The lock keeps two threads from building it twice.
        lock (arrestingGate) return arresting ??= BuildArrestingOfficer(seed);
    }

    private static SceneObject BuildArrestingOfficer(int seed)
    {
        var root = SceneObject.CreateTemplate("Arresting Officer");
        int faceSeed = CharacterTemplates.ShortHairedSeed(seed, CharacterKind.Man);
        var look = CharacterTemplates.Dressed(CharacterLook.Random(faceSeed, CharacterKind.Man), "#22385F", "#1C2740", "#111216");
        CharacterBody.Build(root, CharacterKind.Man, look, AnimationControllers.Walker());
        // Play follows Build because Build supplies the animator and its walker controller.
        root.Get<Animator>()!.Play("Move_Walk");
        root.Add<AnimEventsForAI>();
        return root;
    }
}
