/*
 * Follows barber shop customers from the door to the chair, through a haircut and out again. The
 * nested Shop opens the real interior through a DoorsFixture and offers shortcuts to reach a
 * seated customer and to place the hero near one. The tests step the engine for whatever takes
 * time, then call BarberShopManager's button handlers and read its public fields, the customer's
 * flags and the stored cash. The manager works on activeCustomer, which must be set, by walking up
 * or by hand, before a cut begins.
 */
using System.Numerics;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Flow;
using Skyline.Game.Interiors;
using Skyline.Game.Tests.Doors;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Interiors;

public sealed class BarberShopTests
{
    /// <summary>
    /// Owns the fixture for one test; disposing it at the end of the using scope also disposes the
    /// fixture.
    /// </summary>
    private sealed class Shop : IDisposable
    {
        public readonly DoorsFixture f = new(BarberShopScene.Name, BarberShopScene.Build);
        public BarberShopManager M => BarberShopManager.instance!;

        /// <summary>
        /// Searches the scene afresh on each call, because customers are created and destroyed
        /// while the tests step.
        /// </summary>
        public List<BarberShopCustomer> Customers()
        {
            var all = new List<BarberShopCustomer>();
            Engine.Current!.Scenes.Active.FindAll(all);
            return all;
        }

        /// <summary>
        /// Waits up to 1800 frames for a customer who has sat down and begun to look for the
        /// player. Single also proves that nobody else has come in meanwhile.
        /// </summary>
        public BarberShopCustomer Seated()
        {
            Assert.True(f.Host.StepUntil(() => Customers().Any(c => c.startCheckingForPlayer), 1800));
            return Customers().Single();
        }

        /// The hero on the floor at a distance in front of the seated customer (its seat faces the room).
        public void PutHeroBeside(BarberShopCustomer c, float distance)
        {
            // The height is taken out of the facing direction before it is normalised, so the
            // distance is measured along the floor: 0.9 puts the hero 0.9 units in front of the
            // seat.
            var at = c.Owner.Position + Vector3.Normalize(c.Owner.Forward with { Y = 0 }) * distance;
            // The hero's motor and the manager's activePlayer are given the same spot, and two
            // frames pass so that the customer's distance check sees it.
            f.Hero.Get<Skyline.Platform.Packs.CharacterController.ThirdPersonMotor>()!.Teleport(at with { Y = 0f }, Quaternion.Identity);
            GamePlayManager.instance!.activePlayer!.Position = at with { Y = 0f };
            f.Host.Step(2);
        }

        public UIButton BuyButton => M.priceText!.Owner.Parent!.Get<UIButton>()!;

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void The_first_customer_comes_in_2_s_after_the_start_and_sits_after_two_51_frame_moves()
    {
        using var s = new Shop();
        // Looks 0.1 seconds before the delay ends and again 0.1 seconds after it, which pins the
        // arrival down from both sides.
        s.f.Host.StepSeconds(BarberShopManager.FirstCustomerDelay - 0.1f);
        Assert.Empty(s.Customers());
        s.f.Host.StepSeconds(0.2f);
        var c = Assert.Single(s.Customers());
        Assert.True(Vector3.Distance(c.Owner.Position, s.M.exitPos!.Position) < 0.5f);

        Assert.True(s.f.Host.StepUntil(() => c.agentReached, 1800));
        Assert.False(c.startCheckingForPlayer);
        // The chair is picked at random, so its index is read from the customer and used for the
        // seat, camera and standing positions.
        int chair = c.randomChosenPos;
        // Turning, then sitting down: 51 frames each, and the customer ends exactly on the seat facing its direction.
        s.f.Host.Step(BarberShopCustomer.TurnFrames + BarberShopCustomer.TurnFrames - 4);
        Assert.False(c.startCheckingForPlayer);
        s.f.Host.Step(8);
        Assert.True(c.startCheckingForPlayer);
        Assert.Equal(s.M.sitPos[chair].Position, c.Owner.Position);
        // A dot product close to 1 means that the two rotations are practically the same.
        Assert.True(Quaternion.Dot(s.M.randromPosToWalkTowards[chair].Rotation, c.Owner.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_cut_button_shows_within_1_unit_and_the_cut_frames_the_chair()
    {
        using var s = new Shop();
        var c = s.Seated();
        var button = s.M.cuttingOptionBtn!;
        // Steps outside the range, inside, outside and in again, so the button has to hide as well
        // as show.
        s.PutHeroBeside(c, 1.5f);
        Assert.False(button.ActiveSelf);
        s.PutHeroBeside(c, 0.9f);
        Assert.True(button.ActiveSelf);
        Assert.Same(c.Owner, s.M.activeCustomer);
        s.PutHeroBeside(c, 3f);
        Assert.False(button.ActiveSelf);
        s.PutHeroBeside(c, 0.5f);
        Assert.True(button.GetInChildren<UIButton>()!.Click());

        int chair = c.randomChosenPos;
        Assert.True(s.M.cuttingCam!.ActiveSelf);
        Assert.Equal(s.M.camPos[chair].Position, s.M.cuttingCam.Position);
        Assert.Equal(s.M.mainCharStandingPos[chair].Position, s.f.Hero.Owner.Position);
        Assert.False(button.ActiveSelf);
        Assert.False(c.startCheckingForPlayer);
        // A cut opens on the first extension, which the customer already wears, so there is
        // nothing to buy yet.
        Assert.Equal("Equiped", s.M.priceText!.text);
        Assert.False(s.BuyButton.interactable);
        Assert.All(s.M.objectsToActiveOnCuttingHair, o => Assert.True(o.ActiveSelf));
        Assert.All(s.M.objectsToHideOnCuttingHair, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Forward_and_back_wrap_and_buying_pays_the_price_on_show_then_the_next_customer_comes_at_the_door()
    {
        using var s = new Shop();
        PrefsStore.SetInt(PrefsKeys.Cash, 100);
        var c = s.Seated();
        // Names the customer directly instead of walking the hero up to the chair, which another
        // test covers.
        s.M.activeCustomer = c.Owner;
        s.M.CuttingBtnClick();
        int n = c.HairExtentions.Length;
        // The count starts at 0, so one step back wraps to n - 1 and one forward returns to 0. An
        // unknown button name changes nothing.
        s.M.BtnClick("Back");
        Assert.Equal(n - 1, s.M.extensionCount);
        s.M.BtnClick("Forward");
        Assert.Equal(0, s.M.extensionCount);
        s.M.BtnClick("Sideways");
        Assert.Equal(0, s.M.extensionCount);
        for (int i = 1; i < n; i++) s.M.BtnClick("Forward");
        Assert.Equal(n - 1, s.M.extensionCount);
        for (int i = 0; i < n; i++) Assert.Equal(i == n - 1, c.HairExtentions[i].ActiveSelf);
        int price = c.hairExtentionPrices[n - 1];
        // The price needs at least four digits, or the thousands separator checked below would not
        // appear.
        Assert.True(price >= 1000);
        Assert.Equal("Buy\n" + price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + "$", s.M.priceText!.text);
        Assert.Contains(",", s.M.priceText.text);
        Assert.True(s.BuyButton.interactable);

        s.M.Buy();
        // The player is the barber, so a sale adds the price to the 100 already saved instead of
        // taking it away.
        Assert.Equal(100 + price, PrefsStore.GetInt(PrefsKeys.Cash));
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + "$ EARNED", s.M.floatingText!.text);
        Assert.True(s.M.floatingText.Owner.ActiveSelf);
        Assert.False(s.M.cuttingCam!.ActiveSelf);

        // The customer stands up and walks out; the next one is made only when it reaches the door.
        Assert.True(s.f.Host.StepUntil(() => c.movingTowardsExit, 200));
        Assert.Single(s.Customers());
        Assert.True(s.f.Host.StepUntil(() => !c.Exists(), 1800));
        var next = Assert.Single(s.Customers());
        Assert.True(Vector3.Distance(next.Owner.Position, s.M.exitPos!.Position) < 0.5f);
    }

    [Fact]
    public void A_new_haircut_starts_at_the_first_extension_whatever_the_last_customer_was_shown()
    {
        using var s = new Shop();
        var c = s.Seated();
        s.M.activeCustomer = c.Owner;
        // Left over from a customer with more extensions than this one.
        s.M.extensionCount = c.HairExtentions.Length + 3;
        s.M.CuttingBtnClick();
        Assert.Equal(0, s.M.extensionCount);
        s.M.BtnClick("Forward");
        // With two or more extensions, Forward leads to 1; with a single one it wraps back to 0,
        // which the minimum allows for.
        Assert.Equal(Math.Min(1, c.HairExtentions.Length - 1), s.M.extensionCount);
        int before = PrefsStore.GetInt(PrefsKeys.Cash);
        s.M.Buy();
        Assert.Equal(before + c.hairExtentionPrices[s.M.extensionCount], PrefsStore.GetInt(PrefsKeys.Cash));
    }
}
