using Skyline.Platform;

namespace Skyline.Game.Content;

/// The animation controllers of each character kind and prop, with the parameter, layer and state names the game
/// uses. Locomotion parameters written by the movement code: "Speed" (metres per second, negative backwards),
/// "Strafe" (-1 left to 1 right), "IsStrafing", "IsGrounded", "IsClimbing".
public static class AnimationControllers
{
    private static ClipLibrary Clips => ClipLibrary.Shared;

    /// The hero: twelve layers. 0 locomotion and full-body actions; 4 kick; 5 punches; 6 rope and flight; 7 stunts;
    /// 8 rope from a wall (upper body); 10 firing and jumps in fire mode; 11 hit reactions (upper body).
    public static AnimatorController Hero()
    {
        var c = new AnimatorController("Hero");
        c.AddBool("Fire").AddBool("Fly").AddBool("Swing").AddBool("SwingTuck").AddBool("WeakAttackFinish").AddBool("Roll").AddBool("Flip").AddBool("IsFlying")
            .AddBool("TurnSkateOff").AddBool("EnterCar2").AddBool("SitDirect")
            .AddInt("WeakAttack").AddInt("WeakAttackRandom")
            .AddFloat("Speed").AddFloat("Strafe").AddBool("IsStrafing").AddBool("IsGrounded", true).AddBool("IsClimbing");

        var b = c.AddLayer("Base Layer");
        var move = b.AddState("Locomotion", Locomotion());
        var strafeL = b.AddState("StrafeLeft", Clips.StrafeLeft);
        var strafeR = b.AddState("StrafeRight", Clips.StrafeRight);
        var back = b.AddState("WalkBackwards", Clips.WalkBackwards);
        var jump = b.AddState("Jump", Clips.Jump);
        var jumpMove = b.AddState("JumpMove", Clips.JumpMove);
        var fall = b.AddState("Fall", Clips.Fall);
        var land = b.AddState("Land", Clips.Land);
        var cling = b.AddState("WallCling", Clips.WallCling);
        var climb = b.AddState("Climb", Clips.Climb);
        var letGo = b.AddState("LetGo", Clips.LetGo);
        var skateIdle = b.AddState("SkateboardingIdle", Clips.SkateboardingIdle);
        var skatePush = b.AddState("SkateboardingPush", Clips.SkateboardingPush);
        b.AddState("Die", Clips.Die);
        var enter2 = b.AddState("EnterCarSecondHalf", Clips.EnterCarSecondHalf);
        var seated = b.AddState("SittingInCar", Clips.SittingInCar);

        b.AddTransition(move, strafeL, 0.2f).If("IsStrafing").Less("Strafe", -0.3f);
        b.AddTransition(move, strafeR, 0.2f).If("IsStrafing").Greater("Strafe", 0.3f);
        b.AddTransition(strafeL, move, 0.2f).Greater("Strafe", -0.3f);
        b.AddTransition(strafeR, move, 0.2f).Less("Strafe", 0.3f);
        b.AddTransition(strafeL, move, 0.2f).IfNot("IsStrafing");
        b.AddTransition(strafeR, move, 0.2f).IfNot("IsStrafing");
        b.AddTransition(move, back, 0.2f).Less("Speed", -0.3f);
        b.AddTransition(back, move, 0.2f).Greater("Speed", -0.3f);
        b.AddTransition(move, fall, 0.25f).IfNot("IsGrounded").IfNot("IsClimbing").IfNot("Fly");
        b.AddTransition(jump, land, 0.1f).AtExit(0.5f).If("IsGrounded");
        b.AddTransition(jump, fall, 0.3f).AtExit(1f).IfNot("IsGrounded");
        b.AddTransition(jumpMove, move, 0.15f).AtExit(0.55f).If("IsGrounded");
        b.AddTransition(jumpMove, fall, 0.3f).AtExit(1f).IfNot("IsGrounded");
        b.AddTransition(fall, land, 0.08f).If("IsGrounded");
        b.AddTransition(land, move, 0.25f).AtExit(0.7f);
        b.AddAnyStateTransition(cling, 0.2f).If("IsClimbing").Less("Speed", 0.1f);
        b.AddTransition(cling, climb, 0.25f).If("IsClimbing").Greater("Speed", 0.1f);
        b.AddTransition(climb, cling, 0.25f).If("IsClimbing").Less("Speed", 0.1f);
        b.AddTransition(cling, letGo, 0.1f).IfNot("IsClimbing");
        b.AddTransition(climb, letGo, 0.1f).IfNot("IsClimbing");
        b.AddTransition(letGo, fall, 0.2f).AtExit(0.9f);
        b.AddTransition(skatePush, skateIdle, 0.3f).AtExit(0.95f);
        b.AddTransition(skateIdle, move, 0.3f).If("TurnSkateOff");
        b.AddTransition(skatePush, move, 0.3f).If("TurnSkateOff");
        b.AddAnyStateTransition(enter2, 0.25f).If("EnterCar2");
        b.AddAnyStateTransition(seated, 0.2f).If("SitDirect").IfNot("EnterCar2");
        b.AddTransition(enter2, seated, 0.2f).AtExit(1f);
        b.AddTransition(seated, move, 0.3f).IfNot("SitDirect").IfNot("EnterCar2");

        c.Layer(4, "KickLayer");
        var kickLayer = c.layers[4];
        var kickEmpty = kickLayer.AddEmpty();
        var kick = kickLayer.AddState("Kick", Clips.Kick);
        kickLayer.AddTransition(kick, kickEmpty, 0.2f).AtExit(0.9f);

        // The punch loop: "WeakAttack" picks the first variant, "WeakAttackRandom" the next one after each punch,
        // and "WeakAttackFinish" or WeakAttack 0 ends it.
        var punchLayer = c.Layer(5, "PunchLayer");
        var punchEmpty = punchLayer.AddEmpty();
        var punches = Clips.Punches;
        var punchStates = new AnimatorState[punches.Length];
        for (int i = 0; i < punches.Length; i++) punchStates[i] = punchLayer.AddState($"Punch{i + 1}", punches[i]);
        for (int i = 0; i < punches.Length; i++)
        {
            punchLayer.AddTransition(punchEmpty, punchStates[i], 0.1f).Is("WeakAttack", i + 1);
            // A release, however short the tap, lets the swing play out: it ends at the swing's end, not at once.
            punchLayer.AddTransition(punchStates[i], punchEmpty, 0.2f).AtExit(0.9f).If("WeakAttackFinish");
            punchLayer.AddTransition(punchStates[i], punchEmpty, 0.2f).AtExit(0.9f).Is("WeakAttack", 0);
            for (int j = 0; j < punches.Length; j++)
                punchLayer.AddTransition(punchStates[i], punchStates[j], 0.1f).AtExit(0.92f).Is("WeakAttackRandom", j + 1).IsNot("WeakAttack", 0);
            punchLayer.AddTransition(punchStates[i], punchStates[(i + 1) % punches.Length], 0.1f).AtExit(0.92f).IsNot("WeakAttack", 0);
        }

        var flyLayer = c.Layer(6, "FlyLayer", 0f);
        var flyEmpty = flyLayer.AddEmpty();
        var throwRope = flyLayer.AddState("ThrowRope", Clips.ThrowRope);
        var flying = flyLayer.AddState("Flying", Clips.Fly);
        flyLayer.AddTransition(throwRope, flying, 0.3f).AtExit(0.7f).If("Fly");
        flyLayer.AddTransition(throwRope, flyEmpty, 0.25f).AtExit(1f).IfNot("Fly");
        flyLayer.AddTransition(flyEmpty, flying, 0.3f).If("Fly");
        flyLayer.AddTransition(flying, flyEmpty, 0.3f).IfNot("Fly");
        var swinging = flyLayer.AddState("Swinging", Clips.Swing);
        var swingTuck = flyLayer.AddState("SwingTuck", Clips.SwingTuck);
        flyLayer.AddTransition(flyEmpty, swinging, 0.2f).If("Swing");
        flyLayer.AddTransition(swinging, flyEmpty, 0.25f).IfNot("Swing");
        flyLayer.AddTransition(swinging, swingTuck, 0.25f).If("SwingTuck");
        flyLayer.AddTransition(swingTuck, swinging, 0.3f).IfNot("SwingTuck");
        flyLayer.AddTransition(swingTuck, flyEmpty, 0.25f).IfNot("Swing");

        var stunts = c.Layer(7, "StuntLayer", 0f);
        var stuntEmpty = stunts.AddEmpty();
        var roll = stunts.AddState("Roll", Clips.Roll);
        var flip = stunts.AddState("Flip", Clips.Flip);
        stunts.AddAnyStateTransition(roll, 0.1f).If("Roll");
        stunts.AddAnyStateTransition(flip, 0.1f).If("Flip");
        stunts.AddTransition(roll, stuntEmpty, 0.2f).AtExit(0.95f);
        stunts.AddTransition(flip, stuntEmpty, 0.2f).AtExit(0.95f);

        var wall = c.Layer(8, "WallToWallLayer", 0f, BoneMask.UpperBody);
        var wallEmpty = wall.AddEmpty();
        var throwMask = wall.AddState("ThrowRopeMask", Clips.ThrowRopeFromWall);
        wall.AddTransition(throwMask, wallEmpty, 0.25f).AtExit(1f);

        var fire = c.Layer(10, "FireLayer", 0f);
        var fireEmpty = fire.AddEmpty();
        var aim = fire.AddState("Fire", Clips.Fire, mask: BoneMask.UpperBody);
        fire.AddState("RifleAim", Clips.RifleAim, mask: BoneMask.UpperBody);
        var fireJump = fire.AddState("Jump", Clips.Jump);
        var fireJumpMove = fire.AddState("JumpMove", Clips.JumpMove);
        fire.AddTransition(aim, fireEmpty, 0.2f).IfNot("Fire");
        fire.AddTransition(fireEmpty, aim, 0.1f).If("Fire");
        fire.AddTransition(fireJump, aim, 0.2f).AtExit(0.9f);
        fire.AddTransition(fireJumpMove, aim, 0.2f).AtExit(0.9f);

        var hit = c.Layer(11, "HitLayer", 1f, BoneMask.UpperBody);
        var hitEmpty = hit.AddEmpty();
        var getHit = hit.AddState("GetHit", Clips.GetHit);
        hit.AddTransition(getHit, hitEmpty, 0.2f).AtExit(0.9f);
        return c;
    }

    /// Idle, walk, run and sprint blended by "Speed" in metres per second.
    public static BlendTree1D Locomotion() =>
        new("Locomotion", "Speed", (0f, Clips.Idle), (1.5f, Clips.Walk), (4f, Clips.Run), (7f, Clips.Sprint));

    /// The hero's double that walks to a car, takes the seat and later gets out again.
    public static AnimatorController HeroDouble() => CarCharacter("HeroDouble", seated: false);

    /// The hero sitting in a car he drives.
    public static AnimatorController SeatedHero() => CarCharacter("SeatedHero", seated: true);

    private static AnimatorController CarCharacter(string name, bool seated)
    {
        var c = new AnimatorController(name);
        // The door and seat events read and write these on whichever hero model plays them.
        c.AddBool("EnterCar2").AddBool("SitDirect");
        var b = c.AddLayer("Base Layer");
        var sit = b.AddState("SittingInCar", Clips.SittingInCar);
        var idle = b.AddState("Idle", Clips.Idle);
        // The double is created walking: it sets off round the car at once.
        if (!seated) b.DefaultState = b.AddState("Walk", Clips.Walk);
        var entering = b.AddState("EnteringCar", Clips.EnteringCar);
        var second = b.AddState("EnterCarSecondHalf", Clips.EnterCarSecondHalf);
        var exiting = b.AddState("Exiting Car", Clips.ExitingCar);
        b.AddState("Pulled From Seat", Clips.PulledFromSeat);
        b.AddTransition(entering, sit, 0.2f).AtExit(1f);
        b.AddTransition(second, sit, 0.2f).AtExit(1f);
        b.AddTransition(exiting, idle, 0.25f).AtExit(1f);
        return c;
    }

    /// A driver or passenger of a traffic car: seated until dragged out or told to get out (on either side).
    public static AnimatorController CarOccupant()
    {
        var c = new AnimatorController("CarOccupant");
        c.AddBool("DragNow").AddBool("ExitNow").AddBool("ExitNowMirrior");
        var b = c.AddLayer("Base Layer");
        var sit = b.AddState("Sitting", Clips.SittingInCar);
        var drag = b.AddState("DraggedOut", Clips.DraggedOut);
        var exit = b.AddState("ExitCar", Clips.ExitCar);
        var exitMirrored = b.AddState("ExitCarMirrored", Clips.ExitCarMirrored);
        var idle = b.AddState("Idle", Clips.Idle);
        b.AddTransition(sit, drag, 0.15f).If("DragNow");
        b.AddTransition(sit, exit, 0.25f).If("ExitNow");
        b.AddTransition(sit, exitMirrored, 0.25f).If("ExitNowMirrior");
        b.AddTransition(drag, idle, 0.3f).AtExit(1f);
        b.AddTransition(exit, idle, 0.3f).AtExit(1f);
        b.AddTransition(exitMirrored, idle, 0.3f).AtExit(1f);
        return c;
    }

    /// Pedestrians, gangsters, police, casino guests and staff. Layer 1 is the upper body (weight 0 until an idle
    /// animation plays there).
    public static AnimatorController Walker()
    {
        var c = new AnimatorController("Walker");
        c.AddBool("Running").AddBool("PlayIdle").AddBool("Skating").AddBool("Idle");
        var b = c.AddLayer("Base Layer");
        var walk = b.AddState("Move_Walk", Clips.Walk);
        var running = b.AddState("Running", Clips.RunPanic);
        b.AddState("RunChase", Clips.Run);
        var idle = b.AddState("Idle", Clips.Idle);
        var skating = b.AddState("Skating", Clips.SkaterPush);
        var getHit = b.AddState("GetHit", Clips.GetHit);
        b.AddState("PistolIdle", Clips.PistolIdle);
        b.AddState("PistolFire", Clips.PistolFire);
        var attacks = new[] { Clips.Attack1, Clips.Attack2, Clips.Attack3, Clips.Attack4 };
        for (int i = 0; i < attacks.Length; i++) b.AddTransition(b.AddState($"Attack{i + 1}", attacks[i]), idle, 0.2f).AtExit(1f);
        b.AddTransition(b.AddState("EnteringCar", Clips.EnteringCar), idle, 0.25f).AtExit(1f);
        b.AddTransition(b.AddState("GetUpFromBack", Clips.GetUpFromBack), idle, 0.25f).AtExit(1f);
        b.AddState("LayDown", Clips.LayDown);
        b.AddState("Terrified", Clips.Terrified);
        b.AddState("ScreamAndCower", Clips.ScreamAndCower);
        b.AddState("CrouchedWalking", Clips.CrouchedWalking);
        b.AddState("Sitting1", Clips.Sitting1);
        b.AddState("Sitting2", Clips.Sitting2);
        b.AddTransition(b.AddState("Bartender", Clips.Bartender), idle, 0.25f).AtExit(1f);
        b.AddState("DrinkAtBar", Clips.DrinkAtBar);
        b.AddState("IdleShift", Clips.IdleShift);
        b.AddState("LookAround", Clips.IdleLookAround);
        b.AddTransition(b.AddState("Pick Up", Clips.PickUp), idle, 0.25f).AtExit(1f);
        b.AddTransition(b.AddState("BatSwing", Clips.BatSwing), idle, 0.2f).AtExit(1f);
        foreach (var dance in Clips.Dances) b.AddState(dance.Name, dance);

        b.AddTransition(walk, running, 0.25f).If("Running");
        b.AddTransition(running, walk, 0.3f).IfNot("Running");
        b.AddTransition(walk, idle, 0.25f).If("PlayIdle");
        b.AddTransition(walk, idle, 0.25f).If("Idle");
        b.AddTransition(idle, walk, 0.3f).IfNot("PlayIdle").IfNot("Idle").IfNot("Running");
        b.AddTransition(idle, running, 0.25f).If("Running");
        b.AddTransition(walk, skating, 0.3f).If("Skating");
        b.AddTransition(skating, walk, 0.3f).IfNot("Skating");
        b.AddTransition(getHit, running, 0.25f).AtExit(0.9f).If("Running");
        b.AddTransition(getHit, walk, 0.25f).AtExit(0.9f);

        var upper = c.AddLayer("UpperBody", 0f, BoneMask.UpperBody);
        upper.AddState("Walk", Clips.Walk);
        upper.AddState("1", Clips.Drinking);
        upper.AddState("2", Clips.Silent);
        upper.AddState("3", Clips.Phone);
        return c;
    }

    /// The armed police agent's body: moving and aiming on the base layer, the pistol held up by two upper-body
    /// layers that a fall turns off, and the get-up from lying that hands him back to the agent near its end.
    public static AnimatorController PoliceAgent()
    {
        var c = new AnimatorController("PoliceAgent");
        var b = c.AddLayer("Base Layer");
        var idle = b.AddState("Idle", Clips.Idle);
        b.AddState("Move_Walk", Clips.Walk);
        b.AddState("RunChase", Clips.Run);
        b.AddState("PistolIdle", Clips.PistolIdle);
        b.AddTransition(b.AddState("PistolFire", Clips.PistolFire), b.AddState("PistolAim", Clips.PistolIdle), 0.1f).AtExit(1f);
        b.AddState("LayDown", Clips.LayDown);
        var getUp = b.AddState("GetUpFromBack", Skyline.Game.People.RagdollRigging.GetUpFromBack("EnableAgentColliders"));
        b.AddTransition(getUp, idle, 0.25f).AtExit(1f);
        c.AddLayer("PistolArms", 1f, BoneMask.UpperBody).AddState("PistolIdle", Clips.PistolIdle);
        c.AddLayer("PistolAim", 1f, BoneMask.UpperBody).AddState("PistolIdle", Clips.PistolIdle);
        return c;
    }

    /// The motorbike rider: leaning with "right" (-1 to 1), crouched over the tank at "speed", lifted when not "grounded".
    public static AnimatorController MotorbikeRider()
    {
        var c = new AnimatorController("MotorbikeRider");
        c.AddFloat("speed").AddFloat("right").AddBool("grounded", true);
        var b = c.AddLayer("Base Layer");
        var ride = b.AddState("Ride", new BlendTree1D("Lean", "right", (-1f, Clips.RiderLeanLeft), (0f, Clips.RiderUpright), (1f, Clips.RiderLeanRight)));
        var air = b.AddState("Airborne", Clips.RiderAirborne);
        b.AddTransition(ride, air, 0.2f).IfNot("grounded");
        b.AddTransition(air, ride, 0.15f).If("grounded");
        // After a crash: carries on with the get-up the ragdoll has followed, calling "EnableAgentColliders" near its end.
        var getUp = b.AddState("GetUpFromBack", Skyline.Game.People.RagdollRigging.GetUpFromBack("EnableAgentColliders"));
        var idle = b.AddState("Idle", Clips.Idle);
        b.AddTransition(getUp, idle, 0.25f).AtExit(1f);
        // On his feet again he walks off the road.
        b.AddState("Move_Walk", Clips.Walk);
        return c;
    }

    /// A car body's doors: part 0 the driver's (left) door on layer 0, part 1 the right door on layer 1.
    public static AnimatorController CarDoors()
    {
        var c = new AnimatorController("CarDoors");
        var left = c.AddLayer("Base Layer", 1f, BoneMask.Parts(0));
        left.AddState("Closed", Clips.DoorsShut);
        left.AddState("OpenDoor", Clips.OpenDoor);
        left.AddState("CloseDoor", Clips.CloseDoor);
        var right = c.AddLayer("RightDoor", 1f, BoneMask.Parts(1));
        right.AddState("ClosedRight", Clips.DoorsShut);
        right.AddState("OpenDoorRight", Clips.OpenDoorRight);
        right.AddState("CloseDoorRight", Clips.CloseDoorRight);
        return c;
    }

    /// A locker whose door (part 0) swings open when "LockerDoor" plays.
    public static AnimatorController Locker()
    {
        var c = new AnimatorController("Locker");
        var b = c.AddLayer("Base Layer");
        b.AddState("Closed", Clips.DoorsShut);
        b.AddState("LockerDoor", Clips.LockerDoor);
        return c;
    }
}
