/*
 * Checks the hero's skateboard and the boards lying in the street: finding one in reach, stepping
 * on and off through the same StartSkating call, pushing, and the removal of boards far away.
 * StreetBoard makes the loose boards inside the MovesFixture callback. The scan is slow, so tests
 * either wait for it or set the manager's target by hand.
 */
using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.Tests.Moves;

public sealed class SkateboardTests
{
    private static SceneObject StreetBoard(Vector3 at)
    {
        var board = SkateboardTemplates.StreetBoard().Copy(at, Quaternion.Identity, null);
        board.Add<Skateboard>();
        return board;
    }

    [Fact]
    public void Stepping_on_takes_the_street_board_and_stepping_off_drops_a_fresh_one_at_the_feet()
    {
        SceneObject? street = null;
        var f = new MovesFixture(() => street = StreetBoard(new Vector3(0, 0, -1)));
        // Stands in for the scan, so the test need not wait for the board to be found.
        f.Manager.targetSkateboardToRide = street;

        f.Hero.StartSkating();
        f.Host.Step(1);
        Assert.True(f.Hero.isOnSkateboard);
        Assert.False(street.Exists());
        Assert.True(f.Hero.skateBoard!.ActiveSelf);
        Assert.NotNull(f.Hero.pushSkateco);

        // The same call toggles: now that he is on the board, it takes him off.
        f.Hero.StartSkating();
        f.Host.Step(1);
        Assert.False(f.Hero.isOnSkateboard);
        Assert.False(f.Hero.skateBoard.ActiveSelf);
        Assert.Null(f.Hero.pushSkateco);
        Assert.True(f.Hero.mainCharAnimator!.GetBool("TurnSkateOff"));
        var dropped = new List<Skateboard>();
        f.Host.Engine.Scenes.Active.FindAll(dropped);
        // Exactly one board means that the one picked up is gone and that stepping off dropped a
        // single new one.
        Assert.Single(dropped);
        var at = dropped[0].Owner.Position - f.Body.Position;
        Assert.True(new Vector2(at.X, at.Z).Length() < 0.01f);
    }

    /// <summary>
    /// He faces -Z, so 1.8 lies behind him and 1.6 to his side. The diagonal row is about 1.7 away
    /// (1.2 on both axes), still in reach; 4 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, -1.5f, true)]
    [InlineData(0f, 1.8f, true)]
    [InlineData(1.6f, 0f, true)]
    [InlineData(-1.2f, 1.2f, true)]
    [InlineData(0f, 4f, false)]
    public void The_scan_finds_a_board_in_reach_whatever_way_the_hero_faces(float x, float z, bool found)
    {
        SceneObject? street = null;
        var f = new MovesFixture(() => street = StreetBoard(new Vector3(x, 0, z)));
        // Long enough for the scan to have come round at least once after the scene was built.
        f.Host.StepSeconds(1.2f);
        Assert.Equal(found, f.Manager.skateBoardBtn!.ActiveSelf);
        Assert.Equal(found, f.Manager.targetSkateboardToRide == street);
    }

    [Fact]
    public void The_board_rides_under_his_feet()
    {
        var f = new MovesFixture();
        f.Host.Step(60);
        // Taken before he steps on, as the height at which the board's wheels must stand later.
        float floor = f.Hero.charModel!.Position.Y;
        f.Hero.StartSkating();
        f.Host.Step(30);
        var board = f.Hero.skateBoard!;
        var rig = f.Hero.charModel!.Get<Skyline.Platform.HumanRig>()!;
        var feet = (rig.GetBone(HumanBone.LeftFoot).Position + rig.GetBone(HumanBone.RightFoot).Position) * 0.5f;
        var under = board.Position - feet;
        Assert.True(new Vector2(under.X, under.Z).Length() < 0.3f, $"board {under} from the feet");
        // The wheels stand on the ground and the deck is under the soles, never through the feet.
        Assert.Equal(floor, board.Position.Y, 2);
        Assert.True(rig.GetBone(HumanBone.LeftFoot).Position.Y > board.Position.Y + CustomPlayerController.DeckHeight);
        f.Hero.StartSkating();
        f.Host.Step(10);
        // Riding raises the model to put his soles on the deck; stepping off has to take that lift
        // away, or he would float.
        Assert.Equal(0f, f.Hero.charModel.LocalPosition.Y, 2);
    }

    [Theory]
    [InlineData(Key.W, true)]
    [InlineData(Key.D, true)]
    [InlineData(Key.A, false)]
    [InlineData(Key.S, false)]
    public void A_push_plays_only_for_forward_or_rightward_input(Key key, bool pushes)
    {
        var f = new MovesFixture();
        f.Hero.StartSkating();
        f.Host.Input.SetKey(key, true);
        var animator = f.Hero.mainCharAnimator!;
        bool pushed = false;
        // 252 frames, about 4.2 seconds, to give a push time to come up with the key held.
        for (int i = 0; i < 4.2f * 60; i++)
        {
            f.Host.Step(1);
            // The next state counts as well, so a push that is still being blended in is not
            // missed.
            pushed |= animator.GetCurrentAnimatorStateInfo(0).IsName("SkateboardingPush") || animator.GetNextAnimatorStateInfo(0).IsName("SkateboardingPush");
        }
        Assert.Equal(pushes, pushed);
    }

    /// <summary>
    /// The limit itself removes the board: 199 stays, exactly 200 goes.
    /// </summary>
    [Theory]
    [InlineData(199f, true)]
    [InlineData(200f, false)]
    public void A_street_board_removes_itself_at_200_units_on_its_2_second_check(float distance, bool stays)
    {
        SceneObject? board = null;
        var f = new MovesFixture(() => board = StreetBoard(new Vector3(distance, 0, 0)));
        f.Host.StepSeconds(2.1f);
        Assert.Equal(stays, board.Exists());
    }

    [Fact]
    public void Getting_into_a_car_takes_the_hero_off_the_board()
    {
        var f = new MovesFixture();
        // Called first with no board under him, as getting into a car on foot would do; it must
        // change nothing.
        f.Hero.RemoveSkateboardExternally();
        Assert.False(f.Hero.isOnSkateboard);
        f.Hero.StartSkating();
        f.Hero.RemoveSkateboardExternally();
        Assert.False(f.Hero.isOnSkateboard);
        Assert.False(f.Hero.skateBoard!.ActiveSelf);
    }
}
