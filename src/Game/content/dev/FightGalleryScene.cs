using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// The city with the play loop and a director that stages a gunfight: at frame 60 the hero takes his rifle and two
/// armed walkers and a brawler turn on him from up the pavement; from frame 120 he fires at the nearest of them in
/// bursts while they shoot and punch back, until frame 720, when he lowers the gun. He starts the fight with little
/// health, so they finish him off and the game ends "You Died".
public static class FightGalleryScene
{
    public const string Name = "FightGallery";

    public static IEnumerable<float> Build(Scene scene)
    {
        foreach (var progress in PlayCityScene.BuildPlaying(scene)) yield return progress;
        SceneObject.Create("FightDirector").Add<FightDirector>();
    }
}

/// Scripts the gallery's gunfight, frame by frame.
public sealed class FightDirector : Behaviour
{
    public const int ArmFrame = 60, FireFrame = 120, CeaseFireFrame = 720, BurstFrames = 90, PauseFrames = 40;
    public const float StartHealth = 6f;
    private readonly List<CivillianWalk> attackers = [];
    private int frame;

    protected override void Update()
    {
        frame++;
        var hero = CustomPlayerController.instance;
        var manager = GamePlayManager.instance;
        if (!hero.Exists() || !manager.Exists()) return;
        if (frame == ArmFrame) Stage(hero, manager);
        if (frame < FireFrame) return;
        if (frame == CeaseFireFrame) hero.AttackBtnUp();
        if (frame >= CeaseFireFrame) return;
        AimAtNearest(hero);
        int phase = (frame - FireFrame) % (BurstFrames + PauseFrames);
        if (phase == 0) hero.AttackBtnDown();
        if (phase == BurstFrames) hero.AttackBtnUp();
    }

    private void Stage(CustomPlayerController hero, GamePlayManager manager)
    {
        if (manager.gamePlayWeaponSelection.Exists()) manager.gamePlayWeaponSelection.WeaponSelectFunc(3);
        hero.PlayerHealth = StartHealth;
        manager.UpdatePlayerHealthGraphics(hero.PlayerHealth);
        var forward = hero.Owner.Forward;
        var armed = CharacterTemplates.ArmedCivilianTemplates();
        Attacker(armed[0], hero.Owner.Position + forward * 32f + hero.Owner.Right * 3f);
        Attacker(armed[1], hero.Owner.Position + forward * 36f - hero.Owner.Right * 3f);
        var brawler = Attacker(WalkerTemplates.Create("Brawler", CharacterKind.Man, 4242), hero.Owner.Position + forward * 12f);
        if (brawler is not null) brawler.attackWithPistol = false;
    }

    private CivillianWalk? Attacker(SceneObject template, Vector3 near)
    {
        if (!NavQuery.TrySamplePosition(near, 10f, NavArea.WalkerMask, out var hit)) return null;
        var walker = template.Copy(hit.Position, Quaternion.Identity).Get<CivillianWalk>();
        if (walker is null) return null;
        walker.attackOnPlayer = true;
        walker.currentState = 1;
        attackers.Add(walker);
        return walker;
    }

    private void AimAtNearest(CustomPlayerController hero)
    {
        var cam = hero._cameraController;
        if (!cam.Exists()) return;
        CivillianWalk? nearest = null;
        float best = float.MaxValue;
        foreach (var a in attackers)
        {
            if (!a.Exists() || a.CivilianHp <= 0) continue;
            float d = Vector3.DistanceSquared(a.Owner.Position, hero.Owner.Position);
            if (d < best) { best = d; nearest = a; }
        }
        if (nearest is null) return;
        var to = nearest.Owner.Position - hero.Owner.Position;
        cam.heading = MathX.ToEuler(MathX.LookRotation(new Vector3(to.X, 0f, to.Z))).Y;
    }
}
