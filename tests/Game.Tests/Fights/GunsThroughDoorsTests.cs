/*
 * Checks that using a door writes the rounds of the guns to PrefsStore, by walking the hero to a
 * registered door and clicking its prompt.
 */
using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Doors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Fights;

public class GunsThroughDoorsTests
{
    [Fact]
    public void Going_through_a_door_saves_every_guns_rounds()
    {
        using var f = new DoorsFixture();
        f.Register("Bank", _ => SceneObject.Create("BankRoom"));
        f.Settle();
        var arms = f.Manager.gamePlayWeaponSelection!;
        var guns = arms.weapons.Select(w => w.Get<AssaultRifle>()!).ToArray();
        for (int i = 0; i < guns.Length; i++)
        {
            // The counts differ from gun to gun and nothing here calls a save method directly, so
            // the stored values must come from the click.
            guns[i].currentbullets = 3 + i;
            guns[i].totalbullets = 20 + i;
        }
        f.WalkHeroTo(new Vector3(10, 0, -10));
        Assert.True(f.Prompt.button!.Click());
        for (int i = 0; i < guns.Length; i++)
        {
            Assert.Equal(3 + i, PrefsStore.GetInt(guns[i].nameOfWeapon + "CurrentBullets"));
            Assert.Equal(20 + i, PrefsStore.GetInt(guns[i].nameOfWeapon + "TotalBullets"));
        }
    }
}
